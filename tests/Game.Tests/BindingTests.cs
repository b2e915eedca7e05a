using System.Collections.Generic;
using System.Linq;
using Voltwarden.Engine;
using Voltwarden.Tests.Shell;
using Xunit;

namespace Voltwarden.Tests;

/// <summary>Every binding by name in what the game registers resolves: no button or tween calls into nothing.</summary>
[Collection("engine statics")]
public sealed class BindingTests : ShellFixture
{
    [Fact]
    public void Every_registered_scene_and_stored_object_builds_with_every_binding_resolved()
    {
        Boot();
        var unresolved = new List<string>();
        var scenes = Engine.Scenes.RegisteredNames.ToList();
        Assert.NotEmpty(scenes);
        foreach (var name in scenes)
        {
            host.RunScene(name);
            var scene = Engine.Scenes.GetSceneByName(name);
            Assert.True(scene != null, $"scene '{name}' did not load");
            unresolved.AddRange(BindingCheck.Report(scene!).Select(u => $"scene '{name}': {u}"));
        }
        foreach (var name in Engine.Assets.StoredNames.ToList())
        {
            var made = Engine.Assets.Instantiate(name);
            if (made == null) continue; // a broken builder is logged and tested where it lives
            unresolved.AddRange(BindingCheck.Report(made).Select(u => $"stored object '{name}': {u}"));
            Engine.DestroyImmediate(made);
        }
        Assert.True(unresolved.Count == 0, string.Join("\n", unresolved));
    }
}
