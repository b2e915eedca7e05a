/*
 * Checks that a tag search gives the active objects in hierarchy order, parent before child, and
 * an empty result for a tag nobody carries.
 */
using System;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests;

[Collection("engine statics")]
public sealed class FindByTagTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Tagged_objects_come_active_only_in_scene_order()
    {
        var a = new SceneObject("a") { tag = "Icon" };
        var b = new SceneObject("b", a.transform) { tag = "Icon" };
        var hidden = new SceneObject("hidden", a.transform) { tag = "Icon" };
        hidden.SetActive(false);
        new SceneObject("other") { tag = "Other" };
        var c = new SceneObject("c") { tag = "Icon" };
        // Its own active flag was never switched off; it is left out of the result because its
        // parent is inactive.
        new SceneObject("under the hidden one", hidden.transform) { tag = "Icon" };

        Assert.Equal(new[] { a, b, c }, SceneObject.FindGameObjectsWithTag("Icon"));
        Assert.Empty(SceneObject.FindGameObjectsWithTag("Nobody"));
        b.SetActive(false);
        Assert.Equal(new[] { a, c }, SceneObject.FindGameObjectsWithTag("Icon"));
    }
}
