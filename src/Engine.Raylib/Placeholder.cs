namespace Voltwarden.Engine.Raylib { internal static class Placeholder { } }
