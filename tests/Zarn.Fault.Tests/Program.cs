using Zarn.Platform.Device.Local;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Fault.Tests;

/// When started by the interrupted-write tests, this assembly writes one store in a tight loop until it is killed,
/// printing the number of each change once the store's call has returned.
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Zarn.Fault.Tests (prefs|credentials) FILE");
            return 2;
        }

        Action<int> write = args[0] switch
        {
            "prefs" => Preferences(args[1]),
            "credentials" => Credentials(args[1]),
            _ => throw new ArgumentException($"Unknown store '{args[0]}'."),
        };
        for (var i = 1; ; i++)
        {
            write(i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    /// A value that tells its own change number and is long enough that writing it takes a while.
    public static string Payload(int change) => change + ":" + new string((char)('a' + change % 26), 20_000 + change % 5_000);

    /// The change number of a payload, or -1 when the text is not a whole payload.
    public static int ChangeOf(string? payload)
    {
        var colon = payload?.IndexOf(':') ?? -1;
        if (colon < 1 || !int.TryParse(payload.AsSpan(0, colon), out var change))
        {
            return -1;
        }

        return payload == Payload(change) ? change : -1;
    }

    private static Action<int> Preferences(string path)
    {
        var store = new FilePreferenceStore(path, new MemoryLog());
        return i => store.SetString("payload", Payload(i));
    }

    private static Action<int> Credentials(string path)
    {
        var store = new FileCredentialStore(path);
        return i => store.Write("payload", Payload(i));
    }
}
