using System.Text.Json;
using System.Text.Json.Nodes;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>Reading platform documents without letting a malformed one throw into the frame.</summary>
internal static class PlatformJson
{
    /// <summary>The parsed document, or null with a log line naming what was being read.</summary>
    public static JsonNode? Parse(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            GameEngine.CurrentLog.Warning($"{what}: empty document");
            return null;
        }
        try
        {
            return JsonNode.Parse(JsonText.WithoutBom(text));
        }
        catch (JsonException e)
        {
            // The parser's message quotes the document (a player's profile); say only where it broke.
            GameEngine.CurrentLog.Error($"{what}: {JsonText.Describe(e)}");
            return null;
        }
    }

    /// <summary>A member's string value; "" when absent, with a log line when present but not a string.</summary>
    public static string String(JsonNode? parent, string member, string what)
    {
        if (parent is not JsonObject obj || !obj.TryGetPropertyValue(member, out var node) || node == null) return "";
        if (node is JsonValue v && v.TryGetValue(out string? s)) return s ?? "";
        GameEngine.CurrentLog.Warning($"{what}: member \"{member}\" is {node.GetValueKind()}, not a string; read as empty");
        return "";
    }
}
