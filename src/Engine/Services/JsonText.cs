using System;
using System.Text.Json;

namespace Voltwarden.Engine;

/// <summary>
/// Reading JSON from the player's files: a leading byte order mark (editors write one) is part of
/// no document, and a parse failure is described by where it happened, never by what the text says.
/// The parser's own messages quote the text after the fault, which for a settings file is the API key.
/// </summary>
public static class JsonText
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static ReadOnlyMemory<byte> WithoutBom(ReadOnlyMemory<byte> utf8) =>
        utf8.Span.StartsWith(Utf8Bom) ? utf8[Utf8Bom.Length..] : utf8;

    public static string WithoutBom(string text) =>
        text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    /// <summary>"not JSON (line 3, byte 17)": 1-based, the byte counted within its line.</summary>
    public static string Describe(JsonException e)
    {
        if (e.LineNumber is long line && e.BytePositionInLine is long b)
            return $"not JSON (line {line + 1}, byte {b + 1})";
        return "not JSON";
    }

    /// <summary>Parses a file's bytes; null with <paramref name="problem"/> set when they are not JSON.</summary>
    public static JsonDocument? TryParse(ReadOnlyMemory<byte> utf8, out string problem)
    {
        try
        {
            problem = "";
            return JsonDocument.Parse(WithoutBom(utf8), Lenient);
        }
        catch (JsonException e)
        {
            problem = Describe(e);
            return null;
        }
    }
}
