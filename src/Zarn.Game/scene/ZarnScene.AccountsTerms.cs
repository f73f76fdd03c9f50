using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The terms to read, opened from the link beside each accept switch (the page is FormKit's).
public sealed partial class ZarnScene
{
    public const string TermsText = FormKit.TermsText;

    private SceneObject? _termsPage;

    /// The page that shows the terms to read (built on first use of a terms line).
    public SceneObject TermsPage => _termsPage ??= FormKit.BuildTermsPage(Content);

    private void ShowTerms()
    {
        // Over whichever form asked, and under the keyboard's focus ring.
        var page = TermsPage;
        page.SiblingIndex = KeyboardFocus?.Ring is { } ring && ring.Parent == page.Parent ? ring.SiblingIndex : int.MaxValue;
        page.SetActive(true);
    }
}
