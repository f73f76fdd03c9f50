using System.Globalization;
using System.Text;

namespace Zarn.Desktop.Hosting;

/// When each step of start-up was done, in milliseconds after the process started, for the log: the runtime's
/// own start (until the program's first line), the window, the scene, the pictures of the first frame, the fonts.
public sealed class StartSteps(DateTime processStart)
{
    private readonly StringBuilder _text = new();

    /// Milliseconds from the process start to the last step marked.
    public double Last { get; private set; }

    public void Mark(string step)
    {
        Last = (DateTime.Now - processStart).TotalMilliseconds;
        _text.Append(_text.Length == 0 ? "" : ", ").Append(step).Append(' ').Append(Last.ToString("0", CultureInfo.InvariantCulture));
    }

    public override string ToString() => _text.ToString();
}
