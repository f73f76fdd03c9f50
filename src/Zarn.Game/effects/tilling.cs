using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Scrolls its raw image's texture sideways by one hundredth of its width per second.
public sealed class @tilling : Component
{
    private RawImage? rw;
    private float timer;

    protected override void Start() => rw = SceneObject.GetComponent<RawImage>();

    protected override void Update()
    {
        if (rw == null)
        {
            return;
        }
        timer += Engine.Clock.DeltaTime * 0.01f;
        rw.UvRect = new RectF(timer, 0f, 1f, 1f);
    }
}
