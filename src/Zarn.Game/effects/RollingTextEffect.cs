using System.Globalization;
using System.Numerics;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Spins the characters of a label through digits and letters like counter reels until they settle on a target
/// text or number, optionally swelling the label and settling the characters one by one from the left.
public sealed class RollingTextEffect : Component
{
    private const string NoLabel = "No UI text component is available!";

    private Label? uiText;
    private string initialText = "";
    private string targetText = "";
    private float rollingTime;
    private float specialRollingTime;
    private float halfTime;
    private bool isRollingNumber;
    private char[] charMap = Array.Empty<char>();
    private int[] positions = Array.Empty<int>();
    private char[] currentString = Array.Empty<char>();
    private int stringLenght;
    private bool hasScaleEffect;
    private float scaleStep;
    private float scaleFactor = 1.2f;
    private Vector3 initScale;
    private bool hasSpecialEffect;
    private float specialStep;

    /// The settling phase lasts this fraction (one over it) of the roll.
    public int specialEffectTimePiece = 3;

    private int startChar;
    private int currentArrayPosition;
    private EffectEndType endAction;
    private Action? callback;
    private bool isRolling;
    private float delay;
    private bool activated;

    /// Whether a roll is running (its delay included).
    public bool IsRolling => isRolling;

    protected override void OnEnable()
    {
        if (activated)
        {
            return;
        }
        activated = true;
        uiText = SceneObject.GetComponent<Label>();
        if (uiText == null)
        {
            Engine.Log.Info(NoLabel);
            return;
        }
        charMap = new char[36];
        for (var i = 0; i < 10; i++)
        {
            charMap[i] = (char)('0' + i);
        }
        for (var i = 0; i < 26; i++)
        {
            charMap[10 + i] = (char)('A' + i);
        }
        targetText = uiText.Text;
    }

    /// Rolls the label to a text.
    public void StartCounting(string text, float time, bool scaleEffect = false, bool isUsingSpecialEffect = false,
        EffectEndType endEffect = EffectEndType.None, Action? callback = null, float delay = 0f)
    {
        if (!Prepare(text, time, rollingNumber: false))
        {
            return;
        }
        var length = text.Length;
        SetSpecialTiming(time, length, isUsingSpecialEffect);
        for (var i = 0; i < length; i++)
        {
            positions[i] = Engine.Random.Range(0, 35);
        }
        SetUpRoll(length, time, scaleEffect, endEffect, callback);
        if (delay > 0f)
        {
            uiText!.Text = initialText;
        }
        this.delay = delay;
        isRolling = true;
    }

    /// Rolls the label to the text form of a number, showing digits only while it rolls.
    public void StartCounting(float finalNumber, float time, bool scaleEffect = false, bool isUsingSpecialEffect = false,
        EffectEndType endEffect = EffectEndType.None, Action? callback = null, float delay = 0f)
    {
        var text = finalNumber.ToString(CultureInfo.InvariantCulture);
        if (!Prepare(text, time, rollingNumber: true))
        {
            return;
        }
        var length = text.Length;
        SetSpecialTiming(time, length, isUsingSpecialEffect);
        for (var i = 0; i < length; i++)
        {
            positions[i] = Engine.Random.Range(0, 10);
            if (i >= 1 && positions[i] == positions[i - 1])
            {
                positions[i] = Engine.Random.Range(0, 10);
            }
        }
        // Unlike a text roll, a delayed number roll leaves the row of placeholders until the delay's first frame.
        SetUpRoll(length, time, scaleEffect, endEffect, callback);
        this.delay = delay;
        isRolling = true;
    }

    protected override void Update()
    {
        if (!isRolling || uiText == null)
        {
            return;
        }
        if (delay > 0f)
        {
            delay -= Engine.Clock.FixedDeltaTime;
            if (uiText.Text != initialText)
            {
                uiText.Text = initialText;
            }
            return;
        }
        if (rollingTime < 0f)
        {
            EndRoll();
            return;
        }
        var frame = Engine.Clock.DeltaTime;
        rollingTime -= frame;
        if (specialRollingTime < 0f)
        {
            for (var i = 1; i <= stringLenght; i++)
            {
                currentArrayPosition = stringLenght - i;
                if (rollingTime - specialStep * i <= 0f && currentString[currentArrayPosition] != targetText[currentArrayPosition])
                {
                    currentString[currentArrayPosition] = targetText[currentArrayPosition];
                    startChar++;
                }
            }
        }
        else
        {
            specialRollingTime -= frame;
        }
        if (hasScaleEffect)
        {
            if (rollingTime < halfTime && scaleStep > 0f)
            {
                scaleStep = -scaleStep;
            }
            var s = SceneObject.LocalScale;
            SceneObject.LocalScale = new Vector3(s.X + scaleStep, s.Y + scaleStep, s.Z);
        }
        var wrap = isRollingNumber ? 10 : 35;
        for (var j = startChar; j < stringLenght; j++)
        {
            currentString[j] = charMap[positions[j]];
            positions[j] = positions[j] + 1 == wrap ? 0 : positions[j] + 1;
        }
        uiText.Text = new string(currentString);
    }

    private bool Prepare(string text, float time, bool rollingNumber)
    {
        if (uiText == null)
        {
            (SceneObject?.Engine?.Log)?.Info(NoLabel);
            return false;
        }
        // Nothing to roll or no time to roll it in: the timings below would divide by zero.
        if (string.IsNullOrEmpty(text) || !(time > 0f))
        {
            Engine.Log.Info("A text roll needs a text and a duration above zero; refused.");
            return false;
        }
        initialText = uiText.Text;
        targetText = text;
        rollingTime = time;
        isRollingNumber = rollingNumber;
        positions = new int[text.Length];
        startChar = 0;
        return true;
    }

    private void SetSpecialTiming(float time, int length, bool isUsingSpecialEffect)
    {
        hasSpecialEffect = isUsingSpecialEffect;
        if (hasSpecialEffect)
        {
            specialStep = time / specialEffectTimePiece / length;
            specialRollingTime = time - time / specialEffectTimePiece;
        }
    }

    private void SetUpRoll(int length, float time, bool scaleEffect, EffectEndType endEffect, Action? callback)
    {
        stringLenght = length;
        uiText!.Text = new string('a', length);
        currentString = uiText.Text.ToCharArray();
        hasScaleEffect = scaleEffect;
        initScale = SceneObject.LocalScale;
        endAction = endEffect;
        this.callback = callback;
        if (hasScaleEffect)
        {
            halfTime = time * 0.5f;
            var s = SceneObject.LocalScale.X;
            scaleStep = Engine.Clock.FixedDeltaTime * (s * scaleFactor - s) / halfTime;
        }
    }

    private void EndRoll()
    {
        if (uiText!.Text != targetText)
        {
            uiText.Text = targetText;
        }
        if (hasScaleEffect && Vector3.DistanceSquared(SceneObject.LocalScale, initScale) >= 1e-10f)
        {
            SceneObject.LocalScale = initScale;
            hasScaleEffect = false;
        }
        // Cleared before the end action so that a callback may start the next roll.
        isRolling = false;
        EffectEnd.Run(SceneObject, endAction, callback);
    }
}
