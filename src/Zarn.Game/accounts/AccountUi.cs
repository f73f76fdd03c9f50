using System.Globalization;
using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Accounts;

/// Small scene helpers the account controllers share.
internal static class AccountUi
{
    public static void Show(SceneObject? o) => o?.SetActive(true);

    public static void Hide(SceneObject? o) => o?.SetActive(false);

    public static string TextOf(InputField? field) => field?.Text ?? "";

    /// Empties each field that is set.
    public static void Clear(params InputField?[] fields)
    {
        foreach (var field in fields)
        {
            if (field is not null)
            {
                field.Text = "";
            }
        }
    }

    /// Puts a value where a display field shows it: the label on its first child when it has one, else its own text.
    public static void SetShown(InputField? field, string text)
    {
        if (field is null)
        {
            return;
        }

        if (field.SceneObject.ChildCount > 0 && field.SceneObject.GetChild(0).GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
        else
        {
            field.Text = text;
        }
    }

    /// A 32-bit decimal integer, optionally signed, nothing else around it.
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
