namespace Voltwarden;

/// <summary>Every scene the game registers, by the name its builder and its loaders use.</summary>
public static class SceneNames
{
    public const string Loading = "Loading";
    public const string Intro = "Intro";
    public const string Game = "Game";
    /// <summary>The field job; the menu's button names it as scene data.</summary>
    public const string FieldJob = "FieldJob";
    /// <summary>The results screen of the trainees' attempts, reached from the menu.</summary>
    public const string Attempts = "Attempts";
}
