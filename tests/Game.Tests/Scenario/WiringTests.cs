/*
 * Uses reflection to check that event bindings stored by method name point at methods that exist.
 * Events finds the event objects held by components, Unbound turns each binding without a matching
 * method into a readable line, and the test passes only while those lists are empty. It checks the
 * opened scene first, then step objects built one at a time from their names.
 */
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>Every listener the scene and its step objects bind by name finds its method, before anyone taps.</summary>
[Collection("engine statics")]
public sealed class WiringTests : JobFixture
{
    private static IEnumerable<(Component owner, GameEventBase ev)> Events(IEnumerable<SceneObject> objects)
    {
        foreach (var go in objects)
            foreach (var c in go.Components)
            {
                var t = c.GetType();
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if (typeof(GameEventBase).IsAssignableFrom(f.FieldType) && f.GetValue(c) is GameEventBase e) yield return (c, e);
                // Indexers are passed over because GetValue without index arguments would throw on
                // them.
                foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                    if (typeof(GameEventBase).IsAssignableFrom(p.PropertyType) && p.GetIndexParameters().Length == 0 && p.GetValue(c) is GameEventBase e) yield return (c, e);
            }
    }

    private static List<string> Unbound(IEnumerable<SceneObject> objects)
    {
        var bad = new List<string>();
        foreach (var (owner, ev) in Events(objects))
            for (int i = 0; i < ev.GetPersistentEventCount(); i++)
            {
                var target = ev.GetPersistentTarget(i)!;
                string m = ev.GetPersistentMethodName(i);
                // Matching is by name alone: one overload is enough, parameter types are not
                // compared, and inherited public methods count too.
                if (target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance).All(x => x.Name != m))
                    bad.Add($"{owner.transform.Path}: {target.GetType().Name}.{m}");
            }
        return bad;
    }

    [Fact]
    public void The_scene_and_every_step_object_bind_only_methods_that_exist()
    {
        StartAt(StepNames.Intro);
        Engine.MakeCurrent();
        Assert.Empty(Unbound(Engine.AllObjects(true)));
        foreach (var name in StepJobRules.Current.chain.Append(StepNames.InspectSuitLeather))
        {
            var made = Engine.Assets.Instantiate(name);
            Assert.True(made != null, $"step '{name}' cannot be built");
            Assert.NotNull(made!.GetComponent<GameStep>());
            // Asking for transforms reaches the whole tree, root included, so bindings on nested
            // objects are checked as well.
            Assert.Empty(Unbound(made.GetComponentsInChildren<Transform>(true).Select(t => t.sceneObject)));
            // The step object goes before the next one is built, so two steps never stand side by
            // side here.
            Engine.DestroyImmediate(made);
        }
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
