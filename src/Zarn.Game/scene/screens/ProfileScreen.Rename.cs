using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// The edit panel's name row: a player can take another name (one that came with an account signed in on a new
// device, say) without making a new account.
internal static partial class ProfileScreen
{
    public const string NameTooShort = "The user name must have at least 3 characters.";

    private static void BuildRename(SceneObject card, Evilcontroller menu)
    {
        var field = Ui.Field(card, "NewName", "New name", Ui.V(-200, 205), Ui.V(320, 56), limit: 24);
        var note = Ui.Text(card, "RenameNote", "", Ui.V(-120, 164), Ui.V(480, 24), 18f, MenuKit.Gold);
        void Rename()
        {
            if (menu.database is not { } database)
            {
                return;
            }

            if (database.ChooseName(field.Text))
            {
                var chosen = field.Text.Trim();
                field.Text = "";
                note.Text = "You are " + chosen + " now.";
            }
            else
            {
                note.Text = NameTooShort;
            }
        }

        // What the note says is about the name last tried; typing another one takes it away.
        field.OnValueChanged.AddListener(_ => note.Text = "");
        // Enter renames; leaving the field does not.
        field.OnEndEdit.AddListener(_ =>
        {
            if (field.IsFocused)
            {
                Rename();
            }
        });
        Ui.Button(card, "Rename", "Rename", Ui.V(60, 205), Ui.V(170, 56), Rename, Ui.Secondary, 24f);
    }
}
