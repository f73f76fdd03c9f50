using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zarn.Game.Online;
using Zarn.Game.Table.Rules;

namespace Zarn.Server.Rooms;

/// <summary>
/// The short texts a room's state repeats on every change (card names, event and timer kinds, phases, suits), each
/// kept as one string: a room read from the store and a position kept from the rules share them instead of
/// making a string of each every time.
/// </summary>
internal static class RoomTexts
{
    private const int Longest = 24;

    private static readonly string[] CardNames = BuildCardNames();

    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> Known = BuildKnown().GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The card's name ("7_H"), the same string every time.</summary>
    public static string Name(Card card) => CardNames[Index(card)];

    private static int Index(Card card) => (card.Rank - 1) * 4 + (int)card.Suit;

    private static string[] BuildCardNames()
    {
        var names = new string[13 * 4];
        foreach (var card in Card.FullDeck)
        {
            names[Index(card)] = card.Name;
        }

        return names;
    }

    private static Dictionary<string, string> BuildKnown()
    {
        var known = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string text)
        {
            if (text.Length <= Longest)
            {
                known.TryAdd(text, text);
            }
        }

        foreach (var name in CardNames)
        {
            Add(name);
        }

        foreach (var type in new[] { typeof(OnlineMatch.EventKinds), typeof(OnlineMatch.Kinds), typeof(RoomWire.Phases), typeof(RoomWire.Kinds) })
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field is { IsLiteral: true } && field.GetRawConstantValue() is string text)
                {
                    Add(text);
                }
            }
        }

        foreach (var phase in Enum.GetNames<MatchPhase>())
        {
            Add(phase);
        }

        foreach (var suit in Suits.All)
        {
            Add(suit.LetterText());
        }

        return known;
    }

    /// <summary>Reads a string of the state as the known one when it is one; writes every string as the serializer would.</summary>
    internal sealed class Converter : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String && !reader.HasValueSequence && !reader.ValueIsEscaped && reader.ValueSpan.Length <= Longest)
            {
                // Every known text is ASCII: a byte is its char.
                var bytes = reader.ValueSpan;
                Span<char> chars = stackalloc char[Longest];
                var ascii = true;
                for (var i = 0; i < bytes.Length && ascii; i++)
                {
                    ascii = bytes[i] < 0x80;
                    chars[i] = (char)bytes[i];
                }

                if (ascii && Known.TryGetValue(chars[..bytes.Length], out var text))
                {
                    return text;
                }
            }

            return reader.GetString();
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }
}
