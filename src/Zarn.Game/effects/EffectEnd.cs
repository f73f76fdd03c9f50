using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Carries out an effect's end action on the object the effect sits on.
internal static class EffectEnd
{
    public static void Run(SceneObject owner, EffectEndType action, Action? callback)
    {
        switch (action)
        {
            case EffectEndType.Deactivate:
                owner.SetActive(false);
                break;
            case EffectEndType.Destroy:
                Engine.Destroy(owner);
                break;
            case EffectEndType.Callback:
                callback?.Invoke();
                break;
        }
    }
}
