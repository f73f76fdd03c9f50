using System.Text;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Types a text into a label character by character over a given time, on the fixed step.
public sealed class TextAppearEffect : Component
{
    private Label? textComponent;
    private string text = "";
    private StringBuilder sb = new();
    private bool isRunningOnUpdate;
    private bool isRunningOnIncrement;
    private int charIndex;
    private int charsOnUpdate;
    private float delay;
    private float incrementTimer;
    private float timer;
    private Action? callback;
    private EffectEndType endAction;
    private bool activated;

    /// Whether typing is under way (its delay included).
    public bool IsTyping => isRunningOnUpdate || isRunningOnIncrement;

    protected override void OnEnable()
    {
        if (activated)
        {
            return;
        }
        activated = true;
        textComponent ??= SceneObject.GetComponent<Label>();
        if (textComponent == null)
        {
            Engine.Log.Info("No text component is attached.");
        }
    }

    /// Types the text over the given seconds after the delay, then runs the end action.
    public void StartTextAppear(string text, float time, float delay = 0f, EffectEndType endEffectType = EffectEndType.None,
        Action? callback = null)
    {
        textComponent ??= SceneObject.GetComponent<Label>();
        if (textComponent == null)
        {
            return;
        }
        // An empty text or no time to type it in would divide by zero below and never finish.
        if (string.IsNullOrEmpty(text) || !(time > 0f))
        {
            (SceneObject.Engine?.Log)?.Info("Typing needs a text and a duration above zero; refused.");
            return;
        }
        var fixedStep = FixedStep;
        this.delay = delay;
        this.text = text;
        incrementTimer = time / (text.Length * 1.2f);
        // A restart may switch modes; the mode of an unfinished earlier start must not keep running beside it.
        if (incrementTimer <= fixedStep)
        {
            charsOnUpdate = (int)MathF.Ceiling(text.Length / (time / fixedStep));
            isRunningOnUpdate = true;
            isRunningOnIncrement = false;
        }
        else
        {
            timer = 0f;
            isRunningOnIncrement = true;
            isRunningOnUpdate = false;
        }
        endAction = endEffectType;
        this.callback = callback;
        charIndex = 0;
        sb = new StringBuilder();
    }

    protected override void FixedUpdate()
    {
        if (textComponent == null)
        {
            return;
        }
        var step = Engine.Clock.FixedDeltaTime;
        if (delay > 0f)
        {
            delay -= step;
            return;
        }
        if (isRunningOnUpdate)
        {
            TypeSeveral();
        }
        else if (isRunningOnIncrement)
        {
            TypeOne(step);
        }
    }

    private float FixedStep => SceneObject.Engine?.Clock.FixedDeltaTime ?? 0.02f;

    private void TypeSeveral()
    {
        if (charsOnUpdate <= 0)
        {
            return;
        }
        for (var typed = 0; typed < charsOnUpdate; typed++)
        {
            if (charIndex >= text.Length)
            {
                isRunningOnUpdate = false;
                charIndex = 0;
                charsOnUpdate = 0;
                incrementTimer = 0f;
                EffectEnd.Run(SceneObject, endAction, callback);
                return;
            }
            sb.Append(text[charIndex]);
            textComponent!.Text = sb.ToString();
            charIndex++;
        }
    }

    private void TypeOne(float step)
    {
        if (timer < incrementTimer)
        {
            timer += step;
            return;
        }
        if (charIndex < text.Length)
        {
            if (!char.IsWhiteSpace(text[charIndex]))
            {
                timer = 0f;
            }
            sb.Append(text[charIndex]);
            textComponent!.Text = sb.ToString();
            charIndex++;
            return;
        }
        isRunningOnIncrement = false;
        incrementTimer = 0f;
        timer = 0f;
        EffectEnd.Run(SceneObject, endAction, callback);
    }
}
