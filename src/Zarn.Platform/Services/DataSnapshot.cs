using System.Text.Json;

namespace Zarn.Platform.Services;

/// One node of the realtime database as read: whether it exists, its value, and its children in the order sent.
public sealed class DataSnapshot
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 32 };

    private DataSnapshot(string? key, string rawJson, string? valueText, IReadOnlyList<DataSnapshot> children)
    {
        Key = key;
        RawJson = rawJson;
        ValueText = valueText;
        Children = children;
    }

    /// The last key of the node's path; null for the root.
    public string? Key { get; }

    public bool Exists => RawJson != "null";

    /// The node's value as JSON text; "null" for an absent node.
    public string RawJson { get; }

    /// A string's text, a number's decimal text, "true"/"false"; the JSON text of an object; null when absent.
    public string? ValueText { get; }

    public IReadOnlyList<DataSnapshot> Children { get; }

    public int ChildrenCount => Children.Count;

    /// Whether a child (or, with "a/b", a descendant) of this node exists.
    public bool HasChild(string path) => Child(path).Exists;

    /// The child at a key or a "/"-separated path; an absent snapshot when there is none.
    public DataSnapshot Child(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var key in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = node.Children.FirstOrDefault(c => c.Key == key);
            if (next is null)
            {
                return Absent(key);
            }

            node = next;
        }

        return node;
    }

    public static DataSnapshot Absent(string? key) => new(key, "null", null, []);

    /// Builds a snapshot from the JSON text of a node; throws JsonException when it is not JSON.
    public static DataSnapshot Parse(string? key, string json)
    {
        using var document = JsonDocument.Parse(json, ParseOptions);
        return From(key, document.RootElement);
    }

    private static DataSnapshot From(string? key, JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => Absent(key),
        JsonValueKind.Object => new DataSnapshot(key, element.GetRawText(), element.GetRawText(),
            element.EnumerateObject().Select(p => From(p.Name, p.Value)).Where(c => c.Exists).ToList()),
        JsonValueKind.Array => new DataSnapshot(key, element.GetRawText(), element.GetRawText(),
            element.EnumerateArray().Select((v, i) => From(i.ToString(System.Globalization.CultureInfo.InvariantCulture), v)).Where(c => c.Exists).ToList()),
        JsonValueKind.String => new DataSnapshot(key, element.GetRawText(), element.GetString(), []),
        JsonValueKind.True => new DataSnapshot(key, "true", "true", []),
        JsonValueKind.False => new DataSnapshot(key, "false", "false", []),
        _ => new DataSnapshot(key, element.GetRawText(), element.GetRawText(), []),
    };

    public override string ToString() => $"{Key ?? "(root)"} = {RawJson}";
}
