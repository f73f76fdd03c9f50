using System.Collections;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// The card in force (rank, suit and the seven chain) and the suit choice after a jack.
public sealed partial class Gameplaycontroll
{
    private static readonly string[] RankTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13"];
    private static readonly string[] SuitLetters = ["D", "H", "C", "S"];
    private static readonly Color IndicatorLit = new(1f, 1f, 1f, 1f);
    private static readonly Color IndicatorDark = new(1f, 1f, 1f, 0f);

    // A choice is open from the jack's landing until Anytoany_complete; picks outside it change nothing,
    // and only the first pick of a choice schedules the hand-over, so each jack passes the turn once.
    private bool suitChoiceOpen;
    private bool humanChoosesSuit;
    private bool computerPicking;

    // The table itself played the human's card (the timer ran low, or the automatic draw fitted): nobody may be
    // there to pick, and a choice without a time limit would hold the match for ever, so the jack's own suit is
    // named as for a computer seat.
    private bool tablePlayedForHuman;

    // The human's automatic draw (no tap, no drag) played a jack: the choice is the human's, with the human's
    // ring running as its deadline; when it runs out the jack names its own suit, so an absent human cannot
    // hold the match for ever.
    private bool drawnForHuman;
    private bool choiceDeadlineRunning;

    /// Whether the open suit choice runs the human's ring as its deadline.
    public bool SuitChoiceHasDeadline => suitChoiceOpen && choiceDeadlineRunning;

    /// Whether the suit choice of a jack is waiting for its pick.
    public bool SuitChoiceOpen => suitChoiceOpen;

    /// Whether the open suit choice waits for the human.
    public bool HumanChoosesSuit => suitChoiceOpen && humanChoosesSuit;

    public void cardcolor(SceneObject gm)
    {
        var r = Intern(RankOf(gm.Name));
        var s = SuitOf(gm.Name);
        if (CardOf(gm) is { } landed)
        {
            How_many_time_seven = CardRules.ChainAfter(How_many_time_seven, Force.Rank, landed);
            nextplayer_havesevenno = CardRules.NextHoldsSeven(landed, HandCards(Player_parents[Turn_Change]), nextplayer_havesevenno);
        }
        else
        {
            How_many_time_seven = r == whichnumber ? How_many_time_seven + 1 : 0;
            nextplayer_havesevenno = false;
        }
        whichnumber = r;
        Observe();
        FollowSuitOnIndicators(gm);
        FollowTimerMark(gm);
        foreach (var letter in SuitLetters)
        {
            if (s.SequenceEqual(letter))
            {
                whichcolor = letter;
            }
        }
    }

    /// The suit letter as one of the table's own texts ("H", "D", "S", "C"), so reading it allocates nothing.
    internal static string InternSuit(ReadOnlySpan<char> suit)
    {
        foreach (var letter in SuitLetters)
        {
            if (suit.SequenceEqual(letter))
            {
                return letter;
            }
        }
        return suit.ToString();
    }

    /// The rank text as one of the table's own texts ("1" to "13").
    internal static string Intern(ReadOnlySpan<char> rank)
    {
        for (var i = 1; i < RankTexts.Length; i++)
        {
            if (rank.SequenceEqual(RankTexts[i]))
            {
                return RankTexts[i];
            }
        }
        return rank.ToString();
    }

    private void OpenSuitChoice()
    {
        var panel = anytoanypnl!;
        panel.SetActive(true);
        var second = panel.GetChild(1);
        second.SetActive(false);
        suitChoiceOpen = true;
        var chooser = CardRules.PreviousSeat(Turn_Change, Total_Player);
        if (Turn_Change == 1 && !tablePlayedForHuman)
        {
            SuitPanelWords.Open(panel, SuitPanelWords.YourChoice, playerPicks: true);
            humanChoosesSuit = true;
            colordisable();
            foreach (var indicator in Indicators())
            {
                if (indicator?.GetComponent<Image>() is { } image)
                {
                    image.Enabled = true;
                }
            }
            second.SetActive(true);
            if (drawnForHuman)
            {
                choiceDeadlineRunning = true;
                Ring(0).FillAmount = 1f;
                Ring(0).Color = RingOnTurn;
            }
            return;
        }
        humanChoosesSuit = false;
        SuitPanelWords.Open(panel, chooser == 0 ? SuitPanelWords.TimerChoice : NamesTheSuit(SeatName(chooser)), playerPicks: false);
        second.SetActive(true);
        if (centerboardtable!.ChildCount > 0)
        {
            var top = centerboardtable.GetChild(centerboardtable.ChildCount - 1);
            // The computer names its suit now; the pick a second later shows it.
            whichcolor = CardOf(top) is { } jack
                ? ComputerSkill.ChooseSuit(ViewFor(chooser), jack).LetterText()
                : InternSuit(SuitOf(top.Name));
        }
        InvokeSelectSuit(Paced(1f));
    }

    // "Leo names the suit", made once for each name a seat has carried.
    private readonly Dictionary<string, string> namesTheSuit = new(StringComparer.Ordinal);

    // Made as the names are given out, so a computer's jack in play allocates nothing.
    private void KnowSeatNames()
    {
        for (var seat = 1; seat < Player_parents_img.Length; seat++)
        {
            NamesTheSuit(SeatName(seat));
            KnowSeatWords(SeatName(seat));
        }
    }

    private string NamesTheSuit(string name)
    {
        if (!namesTheSuit.TryGetValue(name, out var words))
        {
            words = name.Length == 0 ? "The suit is being named" : name + " names the suit";
            namesTheSuit[name] = words;
        }
        return words;
    }

    // Filled again at each call, so walking the indicators allocates nothing.
    private readonly SceneObject?[] indicatorBuffer = new SceneObject?[4];

    private SceneObject?[] Indicators()
    {
        indicatorBuffer[0] = heart_Image;
        indicatorBuffer[1] = daimond_Image;
        indicatorBuffer[2] = spade_Image;
        indicatorBuffer[3] = club_Image;
        return indicatorBuffer;
    }

    public void SelectAnytoAny()
    {
        maxvalue.Clear();
        foreach (var letter in SuitLetters)
        {
            if (whichcolor == letter)
            {
                whichcolor = letter;
                LightSuit(letter);
                break;
            }
        }
        maxvalue.Add(whichcolor == "H" ? 1 : 0);
        maxvalue.Add(whichcolor == "S" ? 1 : 0);
        maxvalue.Add(whichcolor == "C" ? 1 : 0);
        maxvalue.Add(whichcolor == "D" ? 1 : 0);
        var m = maxvalue.Max();
        var i = maxvalue.IndexOf(m);
        computerPicking = true;
        try
        {
            Anytoany(anytoanypnl!.GetChild(0).GetChild(i).GetChild(0));
        }
        finally
        {
            computerPicking = false;
        }
    }

    private SceneObject? IndicatorFor(string letter) => letter switch
    {
        "H" => heart_Image,
        "D" => daimond_Image,
        "S" => spade_Image,
        _ => club_Image,
    };

    private bool PickAllowed => suitChoiceOpen && (humanChoosesSuit || computerPicking);

    public void Anytoany(SceneObject gm)
    {
        if (!PickAllowed)
        {
            return;
        }
        var row = anytoanypnl!.GetChild(0);
        for (var i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).GetComponent<Image>() is { } image)
            {
                image.Enabled = false;
            }
        }
        foreach (var letter in (ReadOnlySpan<string>)["H", "S", "C", "D"])
        {
            if (gm.Name == letter)
            {
                whichcolor = letter;
                if (gm.Parent?.GetComponent<Image>() is { } chosen)
                {
                    chosen.Enabled = true;
                }
                // The named suit shows on the table after the panel closes, whoever picked it.
                LightSuit(letter);
                break;
            }
        }
        ScheduleChoiceEnd();
    }

    public void active_daimond_color(SceneObject cardname)
    {
        if (!PickAllowed)
        {
            return;
        }
        colordisable();
        if (cardname.GetComponent<Image>() is { } image)
        {
            image.Color = IndicatorLit;
        }
        if (SuitOfIndicatorTag(cardname.Tag) is { } letter)
        {
            whichcolor = letter;
            litSuit = letter;
        }
        ScheduleChoiceEnd();
    }

    // The deadline of a choice the automatic draw opened: the human's ring empties at the turn timer's pace.
    private void RunSuitChoiceDeadline(int ticks)
    {
        if (!choiceDeadlineRunning || ticks == 0)
        {
            return;
        }
        if (!HumanChoosesSuit)
        {
            choiceDeadlineRunning = false;
            return;
        }
        var ring = Ring(0);
        for (var tick = 0; tick < ticks && ring.FillAmount >= TimeoutFill; tick++)
        {
            ring.FillAmount -= TimerStepPerFrame * timerPace;
        }
        if (ring.FillAmount >= TimeoutFill)
        {
            return;
        }
        choiceDeadlineRunning = false;
        if (centerboardtable!.ChildCount > 0)
        {
            whichcolor = InternSuit(SuitOf(centerboardtable.GetChild(centerboardtable.ChildCount - 1).Name));
        }
        SelectAnytoAny();
    }

    private void ScheduleChoiceEnd()
    {
        choiceDeadlineRunning = false;
        if (!IsInvoking(nameof(Anytoany_complete)))
        {
            InvokeSuitChosen(Paced(1f));
        }
    }

    public void colordisable()
    {
        foreach (var indicator in Indicators())
        {
            if (indicator?.GetComponent<Image>() is { } image)
            {
                image.Color = IndicatorDark;
            }
        }
        litSuit = "";
    }

    public void Anytoany_complete()
    {
        if (suitChoiceOpen && Suits.TryParse(whichcolor, out var named))
        {
            Report(KeptMoves.NameSuit(CardRules.PreviousSeat(Turn_Change, Total_Player), named));
        }
        SetActive(anytoanypnl, false);
        suitChoiceOpen = false;
        humanChoosesSuit = false;
        isfillbarstart = false;
        NextTurnAfter(2f);
    }

    /// Shows the suit panel for two seconds; no flow of the table starts it.
    public IEnumerator wait_till_thepaneloff()
    {
        SetActive(anytoanypnl, true);
        yield return Wait.Seconds(2f);
        SetActive(anytoanypnl, false);
    }
}
