using System.Runtime.CompilerServices;
using Voltwarden.Engine;

namespace Voltwarden.Engine.Tests.UI;

internal static class FixedPitch
{
    // Layout rules are shown with round numbers; the font's own widths are tested on their own.
    [ModuleInitializer]
    internal static void Install() => TextMeasure.Measurer = TextMeasure.Approximation;
}
