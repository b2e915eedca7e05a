using System;

namespace Voltwarden.Engine;

/// <summary>
/// Words as they were set and as they are shown, through the engine's <see cref="GameEngine.TextTranslator"/>.
/// Setting the same words again under the same translator costs nothing, so code that sets a
/// label every frame does not look its words up every frame.
/// </summary>
internal struct TranslatedText
{
    private string? source;
    private Func<string, string>? by;
    private string? shown;

    public readonly string Shown => shown ?? "";

    public readonly string Source => source ?? "";

    public void Set(string? value, Func<string, string>? translate)
    {
        value ??= "";
        if (shown != null && ReferenceEquals(translate, by) && string.Equals(value, source, StringComparison.Ordinal)) return;
        source = value;
        by = translate;
        shown = translate == null || value.Length == 0 ? value : translate(value);
    }
}
