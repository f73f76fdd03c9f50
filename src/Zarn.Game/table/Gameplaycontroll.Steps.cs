namespace Zarn.Game.Table;

/// The table's delayed steps, each turned into a delegate once: a method handed to Invoke as it stands becomes
/// a new delegate at every call, and the table schedules these at every turn.
public sealed partial class Gameplaycontroll
{
    /// The card trips not in flight, lent out again for the next flight.
    internal readonly Stack<CardTrip> CardTrips = new(16);

    /// How many card trips wait to be lent (every trip made is here while no card flies).
    public int IdleCardTrips => CardTrips.Count;

    private Action? offTimerStep;
    private Action? readyStep;
    private Action? autodropStep;
    private Action? drawStep;
    private Action? selectSuitStep;
    private Action? suitChosenStep;
    private Action? rearrangeStep;
    private Action? applyRulesStep;
    private Action? backgroundSoundStep;

    /// A drawn card that could be played applies its effect with this, scheduled on the card (what
    /// dragsea.waitrulesapply does), made once for every card of every deck.
    internal Action ApplyRulesStep => applyRulesStep ??= () => rulesapplyornot(whichnumber);

    /// The turn passes: the rings go back to white after 0.7 s, and the next turn starts after the given wait
    /// (both at the match's pace).
    internal void NextTurnAfter(float seconds)
    {
        Invoke(nameof(OFF_the_timer), Paced(0.7f), offTimerStep ??= OFF_the_timer);
        Invoke(nameof(Readytodrop), Paced(seconds), readyStep ??= Readytodrop);
    }

    private void InvokeAutodrop(float delay) => Invoke(nameof(autodropinvoke), delay, autodropStep ??= autodropinvoke);

    private void InvokeDrawForSeat(float delay) => Invoke("deckcard_Get", delay, drawStep ??= DrawForSeatOnTurn);

    private void InvokeSelectSuit(float delay) => Invoke(nameof(SelectAnytoAny), delay, selectSuitStep ??= SelectAnytoAny);

    private void InvokeSuitChosen(float delay) => Invoke(nameof(Anytoany_complete), delay, suitChosenStep ??= Anytoany_complete);

    private void InvokeRearrange(float delay) => Invoke(nameof(Rearrange_Card), delay, rearrangeStep ??= Rearrange_Card);
}
