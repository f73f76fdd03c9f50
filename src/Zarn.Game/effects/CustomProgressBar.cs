using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Shows a slider's value as a row of pieces coloured active up to the value and inactive beyond it.
public sealed class CustomProgressBar : Component
{
    /// The slider whose value is shown: the component's own.
    public Slider? slider;

    private Image?[] pieces = Array.Empty<Image?>();
    private SceneObject? grid;
    private int allProgressPieces;

    public Color acitveColor = new(1f, 1f, 1f, 1f);

    public Color inAcitveColor = new(0.28627452f, 0.41568628f, 0.44705883f, 1f);

    private bool activated;

    protected override void OnEnable()
    {
        if (activated)
        {
            return;
        }
        activated = true;
        slider = SceneObject.GetComponent<Slider>();
        if (slider == null)
        {
            Engine.Log.Warning($"UI game object {SceneObject.Name} has no slider component attached.Custom progress bar won't work");
            return;
        }
        slider.FillRect = null;
        slider.HandleRect = null;
        slider.Interactable = false;
        // A bar built without its row of pieces has nothing to colour, but stays harmless.
        grid = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        allProgressPieces = grid?.ChildCount ?? 0;
        pieces = new Image?[allProgressPieces];
        for (var i = 0; i < allProgressPieces; i++)
        {
            pieces[i] = grid!.GetChild(i).GetComponent<Image>();
        }
        slider.OnValueChanged.AddListener(UpdateProgress);
    }

    /// Colours the pieces for the slider's current value; the argument is not needed.
    public void UpdateProgress(float newValue)
    {
        if (slider == null)
        {
            return;
        }
        var n = (int)(slider.Value / slider.MaxValue * allProgressPieces);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] is { } piece)
            {
                piece.Color = i < n ? acitveColor : inAcitveColor;
            }
        }
    }
}
