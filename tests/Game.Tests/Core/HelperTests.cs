/*
 * Checks the small value and scene helpers: integer and float vectors, colours, pairs, list moves
 * and shuffles, child lookup and re-parenting. The first class works on plain values without an
 * engine, while the second inherits CoreFixture and so gets a fresh headless engine for each test.
 * Where a family of helpers is large, the tests find its methods by reflection and work out the
 * expected result from the method's name or parameters. Tests that compare shuffles reseed the
 * shared Rng first, because its state carries over from one draw to the next.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Core;

public sealed class IntegerVectorTests
{
    [Fact]
    public void Operators_make_new_vectors_and_division_truncates_or_gives_zero()
    {
        var a = new IVector2(7, -3);
        // Integer division rounds toward zero, so -3 / 2 gives -1 where flooring would give -2.
        Assert.True(a / 2 == new IVector2(3, -1));
        // A zero divisor must yield the zero vector and not throw as plain int division does.
        Assert.True(a / 0 == IVector2.zero);
        // The one-argument constructor fills both components, so this adds (1, 1).
        Assert.True(a + new IVector2(1) == new IVector2(8, -2));
        Assert.True(a - new IVector2(1, 1) == new IVector2(6, -4));
        Assert.True(a * 3 == new IVector2(21, -9));
        // Both names now refer to the same value, which lets the last check on a show that ++
        // rebinds b and leaves the shared vector alone.
        var b = a;
        b++;
        Assert.True(b == new IVector2(8, -2));
        Assert.True(a == new IVector2(7, -3)); // ++ made a new instance
        // The two-argument constructor leaves z at 0, which is why -- brings it to -1.
        var c = new IVector3(1, 2);
        c--;
        Assert.True(c == new IVector3(0, 1, -1));
        Assert.True(new IVector3(9, -9, 4) / 2 == new IVector3(4, -4, 2));
        Assert.True(new IVector3(9) / 0 == IVector3.zero);
    }

    [Fact]
    public void Equality_and_hashes()
    {
        // The hash is 637 + 7x + y, here 637 + 7 + 2 = 646. The three-part form multiplies by 7
        // once more and adds z: 646 * 7 + 3 = 4525.
        Assert.Equal(646, new IVector2(1, 2).GetHashCode());
        Assert.Equal(4525, new IVector3(1, 2, 3).GetHashCode());
        // A large component has to wrap round silently. The unchecked is needed here because the
        // compiler rejects a constant expression that overflows.
        Assert.Equal(unchecked(637 + 7 * int.MaxValue), new IVector2(int.MaxValue, 0).GetHashCode());
        Assert.True(new IVector2(1, 2).Equals(new IVector2(1, 2)));
        Assert.False(new IVector2(1, 2).Equals(null));
        // Vectors of different sizes are unequal even when the missing z would be 0.
        Assert.False(new IVector2(1, 2).Equals(new IVector3(1, 2)));
        Assert.True((IVector2?)null == null);
        Assert.False(new IVector3(1, 2, 3) == null);

        // The comparer's hash ignores component order, so (1, 2) and (2, 1) collide on purpose
        // here and Equals has to tell them apart.
        var comp = new IVector2Comp();
        Assert.Equal(comp.GetHashCode(new IVector2(1, 2)), comp.GetHashCode(new IVector2(2, 1)));
        Assert.False(comp.Equals(new IVector2(1, 2), new IVector2(2, 1)));
        // Three vectors go in and two stay: the repeated (1, 2, 3) is dropped, while (3, 2, 1) is
        // kept as a different value.
        var set = new HashSet<IVector3>(new IVector3Comp()) { new IVector3(1, 2, 3), new IVector3(1, 2, 3), new IVector3(3, 2, 1) };
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void Swizzles_edits_magnitude_and_text()
    {
        var v = new IVector2(5, 9);
        // The letters after MakeV3 name the result's components in order, so Y0X on (5, 9) gives
        // (9, 0, 5).
        Assert.True(v.MakeV3Y0X() == new IVector3(9, 0, 5));
        Assert.True(v.MakeV30XY() == new IVector3(0, 5, 9));
        Assert.True(v.MakeV3XX0() == new IVector3(5, 5, 0));
        // With replaces a component and Adjust adds to it: x becomes 1, then y goes from 9 to 10.
        Assert.True(v.WithX(1).AdjustY(1) == new IVector2(1, 10));
        Assert.Equal(5f, new IVector2(3, -4).magnitude());
        Assert.Equal("(3, -4)", new IVector2(3, -4).toString());
        Assert.Equal(new Vector2(3, -4), new IVector2(3, -4).MakeVector2());

        var w = new IVector3(1, 2, 3);
        Assert.Equal("(1, 2, 3)", w.toString());
        Assert.Equal("(1, 2, 3)", w.ToString());
        Assert.True(w.MakeV2ZX() == new IVector2(3, 1));
        Assert.True(w.WithZ(0).AdjustX(-1) == new IVector3(0, 2, 0));
        Assert.Equal(3f, new IVector3(1, 2, 2).magnitude());
        Assert.Equal(new Vector3(1, 2, 3), w.MakeVector3());
    }

    /// <summary>
    /// The twelve names put one 0 in each of the three places and fill the other two with each
    /// ordered choice of X and Y: 3 * 4 = 12. A new swizzle is tested only once its letters are
    /// listed here.
    /// </summary>
    private static readonly string[] ThreeLetterSwizzles =
        { "XX0", "XY0", "X0X", "X0Y", "0XX", "0XY", "YY0", "YX0", "Y0Y", "Y0X", "0YY", "0YX" };

    /// <summary>
    /// The nine ordered pairs of X, Y and Z, repeats included.
    /// </summary>
    private static readonly string[] TwoLetterSwizzles = { "XX", "XY", "XZ", "YX", "YY", "YZ", "ZX", "ZY", "ZZ" };

    private static object Call(System.Type type, string name, object arg)
    {
        // The lookup goes by the argument's exact runtime type, which picks the right overload.
        // Extension methods are static, so Invoke takes null for its target and the vector as the
        // first argument.
        var m = type.GetMethod(name, new[] { arg.GetType() });
        Assert.True(m != null, $"{type.Name}.{name} is missing");
        return m!.Invoke(null, new[] { arg })!;
    }

    /// <summary>Every swizzle takes its components by its letters, in order: X, Y, Z from the vector, 0 as zero.</summary>
    [Fact]
    public void Every_swizzle_follows_its_letters()
    {
        // Anything other than X, Y or Z, which here means the digit 0, picks zero.
        int Pick(char letter, int x, int y, int z) => letter switch { 'X' => x, 'Y' => y, 'Z' => z, _ => 0 };
        // The components 5 and 9 differ from each other and from 0, so a swapped or dropped letter
        // changes the result. The two-part vectors have no z, so 0 is passed for it.
        foreach (var letters in ThreeLetterSwizzles)
        {
            var i = (IVector3)Call(typeof(IVector2Extensions), "MakeV3" + letters, new IVector2(5, 9));
            Assert.True(i == new IVector3(Pick(letters[0], 5, 9, 0), Pick(letters[1], 5, 9, 0), Pick(letters[2], 5, 9, 0)), $"MakeV3{letters} gave {i.toString()}");
            var f = (Vector3)Call(typeof(Vector2Extensions), "MakeV3" + letters, new Vector2(5, 9));
            Assert.Equal(new Vector3(Pick(letters[0], 5, 9, 0), Pick(letters[1], 5, 9, 0), Pick(letters[2], 5, 9, 0)), f);
        }
        // The distinct 2, 3 and 7 serve the same purpose for three components. For example, ZX
        // must give (7, 2).
        foreach (var letters in TwoLetterSwizzles)
        {
            var i = (IVector2)Call(typeof(IVector3Extensions), "MakeV2" + letters, new IVector3(2, 3, 7));
            Assert.True(i == new IVector2(Pick(letters[0], 2, 3, 7), Pick(letters[1], 2, 3, 7)), $"MakeV2{letters} gave {i.toString()}");
            var f = (Vector2)Call(typeof(Vector3Extensions), "MakeV2" + letters, new Vector3(2, 3, 7));
            Assert.Equal(new Vector2(Pick(letters[0], 2, 3, 7), Pick(letters[1], 2, 3, 7)), f);
        }
    }

    [Fact]
    public void Float_vector_helpers()
    {
        var v = new Vector2(5, 9);
        Assert.Equal(new Vector3(9, 0, 5), v.MakeV3Y0X());
        Assert.Equal(new Vector3(0, 9, 9), v.MakeV30YY());
        Assert.Equal(new Vector2(6, 1), v.WithY(1).AdjustX(1));
        var w = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(2, 3), w.MakeV2YZ());
        Assert.Equal(new Vector3(1, 2, 10), w.WithZ(4).AdjustZ(6));

        var quarterTurn = MathUtil.Euler(0, 90, 0); // +x turns to -z
        // A relative adjustment turns the offset by the rotation before adding it: (2, 0, 0)
        // becomes (0, 0, -2), which takes (1, 2, 3) to (1, 2, 1).
        AssertNear(new Vector3(1, 2, 1), w.AdjustXRelative(2, quarterTurn));
        // The same turn carries +z onto +x, so x grows from 1 to 3 and z stays at 3.
        AssertNear(new Vector3(3, 2, 3), w.AdjustZRelative(2, quarterTurn));
        AssertNear(new Vector3(1, 4, 3), w.AdjustYRelative(2, quarterTurn));
        // Here (1, 0, 2) turns into (2, 0, -1), and adding that to (1, 2, 3) gives (3, 2, 2).
        AssertNear(new Vector3(3, 2, 2), w.AdjustRelative(new Vector3(1, 0, 2), quarterTurn));
    }

    /// <summary>
    /// Rotating by a quaternion leaves small rounding errors, so results are compared by distance
    /// and not by equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Colour_channel_edits_are_not_clamped()
    {
        var c = new Color(0.5f, 0.25f, 1f, 0.8f);
        Assert.Equal(new Color(0.1f, 0.25f, 1f, 0.8f), c.WithR(0.1f));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0f), c.WithA(0f));
        // Blue goes from 1 to 3 and has to stay there, past the usual top of 1.
        Assert.Equal(new Color(0.5f, 0.25f, 3f, 0.8f), c.MultB(3f));
        // MultRGB leaves alpha at 0.8, while MultRGBA below doubles it to 1.6 along with the rest.
        Assert.Equal(new Color(1f, 0.5f, 2f, 0.8f), c.MultRGB(2f));
        Assert.Equal(new Color(1f, 0.5f, 2f, 1.6f), c.MultRGBA(2f));
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.8f), c.MultG(2f));
    }

    [Fact]
    public void Pairs()
    {
        var p = new Voltwarden.Pair<string>("a", "b");
        Assert.Equal(new[] { "a", "b" }, p.ToArray());
        // Two elements allow two moves and the third must fail. Reset then puts the enumerator
        // back before the first element, so one more move lands on "a".
        using var e = p.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal("a", e.Current);

        // Both namespaces define a Pair, so the names are written in full. This one exposes First
        // and Second, the platform's One and Two.
        var labelled = new Voltwarden.Pair<string, int>("UNIT D-010302", 10302);
        Assert.Equal(("UNIT D-010302", 10302), (labelled.First, labelled.Second));
        var platform = new Kelvaro.Vintari.Pair<int, string>(1, "x");
        Assert.Equal((1, "x"), (platform.One, platform.Two));
    }
}

/// <summary>
/// Rng is static, so xUnit must not run this class in parallel with the others of the same
/// collection: a draw made elsewhere would shift the sequences compared here.
/// </summary>
[Collection("engine statics")]
public sealed class SceneGraphHelperTests : CoreFixture
{
    /// <summary>
    /// The target index is the item's place in the finished list: moving 0 to 3 takes a out and
    /// puts it last, giving bcda. With four items the valid indices are 0 to 3, and if either index
    /// falls outside them the list stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "bcda")]
    [InlineData(3, 0, "dabc")]
    [InlineData(1, 2, "acbd")]
    [InlineData(2, 2, "abcd")]
    [InlineData(4, 0, "abcd")]
    [InlineData(0, 4, "abcd")]
    [InlineData(-1, 0, "abcd")]
    [InlineData(0, -1, "abcd")]
    public void MoveItemIndex(int from, int to, string expected)
    {
        var list = "abcd".ToList();
        list.MoveItemIndex(from, to);
        Assert.Equal(expected, new string(list.ToArray()));
        // Null and empty lists must pass without an exception. The type argument is spelled out
        // because null gives the compiler nothing to infer it from.
        Kelvaro.Vintari.ListExtensions.MoveItemIndex<char>(null, 0, 0);
        Kelvaro.Vintari.ListExtensions.MoveItemIndex(new List<char>(), 0, 0);
    }

    [Fact]
    public void Shuffle_draws_from_the_engine_generator_and_reaches_every_order()
    {
        var seen = new HashSet<string>();
        // Three letters have 3! = 6 orders. With even draws each turns up about 50 times in 300
        // runs, so missing one by chance is practically impossible.
        for (int i = 0; i < 300; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            seen.Add(new string(list.ToArray()));
        }
        Assert.Equal(6, seen.Count);

        // Reseeding before the shuffle makes the order depend on the seed alone, so two calls with
        // 42 must agree.
        string Order(int seed)
        {
            Rng.InitState(seed);
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle();
            return string.Join(",", list);
        }
        Assert.Equal(Order(42), Order(42));

        var single = new List<int> { 7 };
        Rng.InitState(1);
        // This is the first value after seed 1. If Shuffle drew nothing for a single element, the
        // read after the second seeding would repeat it.
        int before = Rng.Range(0, 1000);
        Rng.InitState(1);
        single.Shuffle();
        Assert.NotEqual(before, Rng.Range(0, 1000)); // one draw was made for the single element
        Assert.Equal(new[] { 7 }, single);
    }

    [Fact]
    public void MakeChildOf_keeps_the_world_pose_then_applies_the_given_local_pose_and_static_flag()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.transform.position = new Vector3(12, 0, 0);
        // Set beforehand so that the check below can see a form without a flag clearing it.
        child.isStatic = true;

        child.transform.MakeChildOf(parent);
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Equal(new Vector3(12, 0, 0), child.transform.position);
        Assert.False(child.isStatic);

        var rot = MathUtil.Euler(0, 90, 0);
        var other = new SceneObject("other");
        other.MakeChildOf(parent.transform, new Vector3(1, 2, 3), rot, true);
        Assert.Equal(new Vector3(1, 2, 3), other.transform.localPosition);
        Assert.Equal(rot, other.transform.localRotation);
        Assert.True(other.isStatic);

        var third = new SceneObject("third");
        // Written in full because both namespaces have a TransformExtensions. No position is
        // given, so the world origin is kept: (0 - 10) / 2 = -5 in the parent's space.
        Voltwarden.TransformExtensions.MakeChildOf(third.transform, parent, Quaternion.Identity, true);
        Assert.Equal(new Vector3(-5, 0, 0), third.transform.localPosition);
        Assert.True(third.isStatic);
    }

    [Fact]
    public void Shuffle_swaps_each_draw_with_the_last_unshuffled_place()
    {
        // Takes the draws Shuffle is expected to make, with the range shrinking from 4 to 1, and
        // then one more value as a marker for where the generator should stand afterwards.
        Rng.InitState(7);
        var draws = new[] { Rng.Range(0, 4), Rng.Range(0, 3), Rng.Range(0, 2), Rng.Range(0, 1) };
        int following = Rng.Range(0, 1000);
        var expected = new List<char> { 'a', 'b', 'c', 'd' };
        // Repeats the shuffle by hand from the end. A first draw of 1 swaps places 1 and 3,
        // turning abcd into adcb, and place 3 is then settled.
        for (int n = 4, k = 0; n > 0; k++)
        {
            int j = draws[k];
            n--;
            (expected[j], expected[n]) = (expected[n], expected[j]);
        }

        // The same seed replays the same draws, so list has to match expected element by element.
        Rng.InitState(7);
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        list.Shuffle();
        Assert.Equal(expected, list);
        Assert.Equal(following, Rng.Range(0, 1000)); // exactly one draw per element
    }

    /// <summary>All 16 forms of each of the three helper classes re-parent, then apply exactly what they were given.</summary>
    [Fact]
    public void Every_MakeChildOf_form_applies_what_it_is_given()
    {
        var localPosition = new Vector3(1, 2, 3);
        var localRotation = MathUtil.Euler(0, 90, 0);
        int forms = 0;
        // Calling every overload through reflection means a new form is tested without being
        // written out, as long as its parameters are of the types matched below.
        foreach (var helper in new[] { typeof(Kelvaro.Vintari.TransformExtensions), typeof(Voltwarden.TransformExtensions), typeof(SceneObjectExtensions) })
        {
            foreach (var m in helper.GetMethods().Where(m => m.Name == "MakeChildOf"))
            {
                forms++;
                var ps = m.GetParameters();
                var parent = new SceneObject("parent");
                parent.transform.position = new Vector3(10, 0, 0);
                var child = new SceneObject("child");
                child.transform.position = new Vector3(12, 0, 0);
                // The flag starts opposite to the expected result, so a form that leaves it
                // untouched fails either way.
                child.isStatic = ps.Last().ParameterType != typeof(bool); // a form without the flag must clear it
                // Arguments are chosen by parameter type, except the first, which is the child as
                // a Transform or as a SceneObject. The cast to object gives the whole conditional
                // chain one common type.
                var args = ps.Select(p => p.Position == 0 ? (p.ParameterType == typeof(Transform) ? child.transform : child)
                    : p.ParameterType == typeof(Transform) ? parent.transform
                    : p.ParameterType == typeof(SceneObject) ? parent
                    : p.ParameterType == typeof(Vector3) ? localPosition
                    : p.ParameterType == typeof(Quaternion) ? localRotation
                    : (object)true).ToArray();
                m.Invoke(null, args);

                // The full signature goes into each failure message, since one test covers 48
                // methods.
                string form = $"{helper.FullName}.MakeChildOf({string.Join(", ", ps.Select(p => p.ParameterType.Name))})";
                Assert.True(ReferenceEquals(parent.transform, child.transform.parent), form);
                bool hasPosition = ps.Any(p => p.ParameterType == typeof(Vector3));
                bool hasRotation = ps.Any(p => p.ParameterType == typeof(Quaternion));
                // Without a position the world pose is kept, so the local position is 12 - 10 = 2
                // under the unscaled, unrotated parent.
                Assert.True(child.transform.localPosition == (hasPosition ? localPosition : new Vector3(2, 0, 0)), form);
                Assert.True(child.transform.localRotation == (hasRotation ? localRotation : Quaternion.Identity), form);
                Assert.True(child.isStatic == (ps.Last().ParameterType == typeof(bool)), form);
            }
        }
        // Guards the reflection itself: if the name filter found too few methods, the loop would
        // otherwise pass without testing them. Adding or removing a form means changing this
        // number.
        Assert.Equal(48, forms);
    }

    [Fact]
    public void Child_lookup_and_pose_copy()
    {
        var root = new SceneObject("root");
        var first = new SceneObject("twin", root.transform);
        new SceneObject("twin", root.transform);
        var last = new SceneObject("last", root.transform);
        // When two children share a name, the one added first is returned.
        Assert.Same(first.transform, root.transform.GetChild("twin"));
        Assert.Same(first.transform, root.GetChild("twin"));
        Assert.Same(last, root.GetChildObject("last"));
        // Names are matched by case, and a missing child gives null.
        Assert.Null(root.GetChildObject("Last"));
        Assert.Equal(new[] { "twin", "twin", "last" }, root.GetChildObjects().Select(o => o.name));
        Assert.Equal(3, root.transform.GetChildren().Length);

        var home = new SceneObject("home");
        home.transform.position = new Vector3(0, 5, 0);
        var t = new SceneObject("t", home.transform).transform;
        var away = new SceneObject("away");
        away.transform.position = new Vector3(100, 0, 0);
        var other = new SceneObject("other", away.transform).transform;
        other.localPosition = new Vector3(1, 1, 1);
        other.localRotation = MathUtil.Euler(0, 45, 0);
        other.localScale = new Vector3(3, 3, 3);

        // Copy works on the world position: (100, 0, 0) + (1, 1, 1) = (101, 1, 1), even though t
        // stays under home at height 5. Copying local values would have given (1, 6, 1).
        t.Copy(other);
        Assert.Same(home.transform, t.parent);
        Assert.Equal(new Vector3(101, 1, 1), t.position);
        Assert.Equal(new Vector3(3, 3, 3), t.localScale);
    }
}
