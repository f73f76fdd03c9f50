using System.Runtime.InteropServices;

namespace Zarn.Server.Identity;

/// <summary>
/// NFC through the system's ICU. The program runs with invariant globalization, where string.Normalize leaves
/// text as it is, so the composition comes from ICU directly; null where the system has no ICU.
/// </summary>
internal static unsafe class UnicodeNormalizer
{
    private static readonly Lazy<Icu?> Library = new(Icu.TryLoad);

    /// <summary>True when <see cref="ToNfc"/> can compose text on this system.</summary>
    public static bool Available => Library.Value is not null;

    /// <summary>The text in NFC, or null where the system has no ICU (or ICU refuses the text).</summary>
    public static string? ToNfc(string text)
    {
        if (IsAscii(text))
        {
            return text;
        }

        if (Library.Value is not { } icu)
        {
            return null;
        }

        var capacity = text.Length * 3 + 16;
        var buffer = new char[capacity];
        var error = 0;
        int length;
        fixed (char* source = text)
        fixed (char* target = buffer)
        {
            length = icu.Normalize(icu.Nfc, source, text.Length, target, capacity, &error);
        }

        return error > 0 ? null : new string(buffer, 0, length);
    }

    private static bool IsAscii(string text)
    {
        foreach (var c in text)
        {
            if (c > 0x7F)
            {
                return false;
            }
        }

        return true;
    }

    private sealed class Icu
    {
        public nint Nfc;
        public delegate* unmanaged<nint, char*, int, char*, int, int*, int> Normalize;

        public static Icu? TryLoad()
        {
            if (!TryOpen(out var handle, out var version))
            {
                return null;
            }

            foreach (var suffix in new[] { "", "_" + version })
            {
                if (NativeLibrary.TryGetExport(handle, "unorm2_getNFCInstance" + suffix, out var getNfc)
                    && NativeLibrary.TryGetExport(handle, "unorm2_normalize" + suffix, out var normalize))
                {
                    var error = 0;
                    var nfc = ((delegate* unmanaged<int*, nint>)getNfc)(&error);
                    return error > 0 || nfc == 0 ? null : new Icu { Nfc = nfc, Normalize = (delegate* unmanaged<nint, char*, int, char*, int, int*, int>)normalize };
                }
            }

            return null;
        }

        private static bool TryOpen(out nint handle, out int version)
        {
            for (version = 90; version >= 50; version--)
            {
                if (NativeLibrary.TryLoad($"libicuuc.so.{version}", out handle) || NativeLibrary.TryLoad($"libicuuc.{version}.dylib", out handle))
                {
                    return true;
                }
            }

            handle = 0;
            return false;
        }
    }
}
