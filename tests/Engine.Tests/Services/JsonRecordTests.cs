/*
 * Checks JsonRecord, which writes an object's public instance fields as JSON and reads them back
 * into a new or an existing object. The nested types are the samples: Inspection mixes supported
 * fields with members that must be skipped, Hooked records its callbacks, Hidden has a private
 * constructor, and Loop refers to its own type. Tests compare exact text, field values or the
 * JsonRecordException message.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Voltwarden.Engine.Tests;

public class JsonRecordTests
{
    /// <summary>
    /// The gaps in the values matter: Arc is third but equals 9, so a written 9 is the value and
    /// neither the name nor the position.
    /// </summary>
    public enum Hazard { None, Shock = 4, Arc = 9 }

    [Serializable]
    public class Reading
    {
        public string label = "";
        public float volts;
        public List<int> samples = new();
    }

    /// <summary>
    /// Has no Serializable attribute, yet its field is expected in the output ahead of those of the
    /// derived class.
    /// </summary>
    public class BaseRecord
    {
        public int baseFirst = 1;
    }

    [Serializable]
    public class Inspection : BaseRecord
    {
        public string zebra = "z";
        public bool passed;
        public long stamp;
        public double precise;
        public Hazard hazard;
        public int[] codes = Array.Empty<int>();
        public Reading main = new();
        public List<Reading> readings = new();
        public string? missingNote;
        /// <summary>
        /// This property is left out of the JSON, as are the NonSerialized field, the dictionary,
        /// the delegate and the static field below.
        /// </summary>
        public string Property { get; set; } = "never written";
        [NonSerialized] public int scratch = 5;
        public Dictionary<string, int> lookup = new() { ["a"] = 1 };
        public Action? callback;
        public static int Shared = 3;
        /// <summary>
        /// Declared last though first in the alphabet, so the expected ending proves declaration
        /// order, not sorting.
        /// </summary>
        public int alpha = 2;
    }

    /// <summary>
    /// Values chosen to expose losses: quotes that need escaping, a stamp of 1099511627776 that
    /// does not fit an int, fractions with no exact binary form, and codes out of order.
    /// </summary>
    private static Inspection Sample() => new()
    {
        zebra = "panel \"B\" ⚡",
        passed = true,
        stamp = 1L << 40,
        precise = 0.1,
        hazard = Hazard.Arc,
        codes = new[] { 3, 1, 2 },
        main = new Reading { label = "L1", volts = 229.7f, samples = new() { 1, 2 } },
        readings = new() { new Reading { label = "a", volts = 0.1f, samples = new() { 5 } }, new Reading { label = "b" } },
    };

    [Fact]
    public void Writes_public_fields_in_declaration_order_base_first()
    {
        string json = JsonRecord.ToJson(Sample());
        Assert.StartsWith("{\"baseFirst\":1,\"zebra\":\"panel \\\"B\\\" ⚡\",\"passed\":true,\"stamp\":1099511627776,\"precise\":0.1,\"hazard\":9,\"codes\":[3,1,2],", json);
        // missingNote is null in the sample and is written as an empty string.
        Assert.EndsWith("\"missingNote\":\"\",\"alpha\":2}", json);
        foreach (string absent in new[] { "Property", "scratch", "lookup", "callback", "Shared" })
            Assert.DoesNotContain(absent, json);
    }

    [Fact]
    public void Nested_records_and_lists_round_trip()
    {
        // Goes through the indented form, so the reader must cope with the added white space.
        var back = JsonRecord.FromJson<Inspection>(JsonRecord.ToJson(Sample(), pretty: true));

        Assert.Equal("panel \"B\" ⚡", back.zebra);
        Assert.True(back.passed);
        Assert.Equal(1L << 40, back.stamp);
        Assert.Equal(0.1, back.precise);
        Assert.Equal(Hazard.Arc, back.hazard);
        Assert.Equal(new[] { 3, 1, 2 }, back.codes);
        Assert.Equal(229.7f, back.main.volts);
        Assert.Equal(new List<int> { 1, 2 }, back.main.samples);
        Assert.Equal(2, back.readings.Count);
        Assert.Equal(0.1f, back.readings[0].volts);
        Assert.Equal(new List<int> { 5 }, back.readings[0].samples);
        Assert.Equal("b", back.readings[1].label);
        Assert.Empty(back.readings[1].samples);
        // scratch is not in the JSON; 5 comes from the field initialiser of the new object.
        Assert.Equal(5, back.scratch);
    }

    [Fact]
    public void Missing_members_keep_constructor_values_and_overwrite_keeps_the_rest()
    {
        // Fields that are absent keep their initial values, inside main as well, and the unknown
        // member is ignored.
        var fromJson = JsonRecord.FromJson<Inspection>("{\"passed\": true, \"main\": {\"volts\": 12}, \"unknown\": [1]}");
        Assert.True(fromJson.passed);
        Assert.Equal("z", fromJson.zebra);
        Assert.Equal(2, fromJson.alpha);
        Assert.Equal(12f, fromJson.main.volts);
        Assert.NotNull(fromJson.main.samples);

        var existing = Sample();
        // main is merged: its label changes while volts stays 229.7. A list is replaced, so []
        // removes both readings.
        JsonRecord.FromJsonOverwrite("{\"alpha\": 7, \"readings\": [], \"main\": {\"label\": \"L2\"}}", existing);
        Assert.Equal(7, existing.alpha);
        Assert.Empty(existing.readings);
        Assert.Equal("L2", existing.main.label);
        Assert.Equal(229.7f, existing.main.volts);
        Assert.Equal("panel \"B\" ⚡", existing.zebra);
    }

    public class Hooked : ISerializationCallbackReceiver
    {
        /// <summary>
        /// Shared by all instances, so that one list shows the order across the whole tree; the
        /// test locks and clears it.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string name = "";
        public List<Hooked> children = new();

        public void OnBeforeSerialize() => Calls.Add("before " + name);
        public void OnAfterDeserialize() => Calls.Add("after " + name);
    }

    [Fact]
    public void Callbacks_run_on_every_record_parent_first_when_writing_children_first_when_reading()
    {
        lock (Hooked.Calls)
        {
            Hooked.Calls.Clear();
            var tree = new Hooked { name = "root", children = { new Hooked { name = "a" }, new Hooked { name = "b" } } };
            string json = JsonRecord.ToJson(tree);
            Assert.Equal(new[] { "before root", "before a", "before b" }, Hooked.Calls);

            Hooked.Calls.Clear();
            JsonRecord.FromJson<Hooked>(json);
            // The names are already filled in, so each callback runs after its record's fields are
            // read, and the root's runs once its children are complete.
            Assert.Equal(new[] { "after a", "after b", "after root" }, Hooked.Calls);
        }
    }

    private sealed class Hidden
    {
        public int value = 11;
        private Hidden() { }
    }

    [Fact]
    public void Records_with_a_private_constructor_are_built_through_it()
    {
        // 11 is the initialiser's value, so an empty object proves that the constructor ran.
        Assert.Equal(11, JsonRecord.FromJson<Hidden>("{}").value);
        Assert.Equal(4, JsonRecord.FromJson<Hidden>("{\"value\": 4}").value);
    }

    [Fact]
    public void Non_finite_floats_survive_and_null_strings_become_empty()
    {
        // JSON has no number for NaN, so the writer must pick a form that the reader knows; the
        // test asks only that it survives.
        var r = new Reading { label = null!, volts = float.NaN };
        string json = JsonRecord.ToJson(r);
        Assert.Contains("\"label\":\"\"", json);
        Assert.True(float.IsNaN(JsonRecord.FromJson<Reading>(json).volts));
    }

    /// <summary>
    /// Nothing is converted on the quiet: 2.5 is not cut to 2, 99999999999 is beyond an int, and 1
    /// is not true. Nested errors give the path, as readings[0].volts; a wrong root has no field,
    /// so the type is named.
    /// </summary>
    [Theory]
    [InlineData("{\"alpha\": \"two\"}", "alpha")]
    [InlineData("{\"alpha\": 2.5}", "alpha")]
    [InlineData("{\"alpha\": 99999999999}", "alpha")]
    [InlineData("{\"passed\": 1}", "passed")]
    [InlineData("{\"zebra\": 5}", "zebra")]
    [InlineData("{\"codes\": {\"a\": 1}}", "codes")]
    [InlineData("{\"readings\": [{\"volts\": \"high\"}]}", "readings[0].volts")]
    [InlineData("{\"main\": [1]}", "main")]
    [InlineData("[1, 2]", "Inspection")]
    public void Wrong_typed_members_name_the_field(string json, string field)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Inspection>(json));
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Broken syntax and empty text must surface as JsonRecordException, so callers need only one
    /// catch.
    /// </summary>
    [Theory]
    [InlineData("{\"alpha\": ")]
    [InlineData("not json")]
    [InlineData("")]
    public void Invalid_json_is_a_record_exception(string json) =>
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Inspection>(json));

    // Records are read from the player's files (the request cache): a message names the place, never the text.
    [Theory]
    [InlineData("{\"zebra\": \"x\", \"passed\": tru, \"missingNote\": \"PRIVATE-77\"}", "line 1, byte 29")]
    [InlineData("{\"zebra\": \"PRIVATE-77\" \"passed\": true}", "line 1, byte 24")]
    [InlineData("{\"zebra\": 5, \"missingNote\": \"PRIVATE-77\"}", "'Inspection.zebra' expects a string but the JSON has Number")]
    [InlineData("{\"alpha\": \"PRIVATE-77\"}", "'Inspection.alpha'")]
    public void Messages_never_quote_the_text(string json, string expected)
    {
        // Bytes count from 1. In the first case tru fills 26 to 28, so the comma that breaks the
        // literal is byte 29.
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Inspection>(json));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("PRIVATE", e.Message);
    }

    /// <summary>
    /// Here the mark is the single character U+FEFF in a string, as it is after decoding, not the
    /// three bytes of a file.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_before_the_record_is_read_past() =>
        Assert.Equal("z2", JsonRecord.FromJson<Inspection>("\uFEFF{\"zebra\": \"z2\"}").zebra);

    public class Loop
    {
        public int id;
        public Loop? next;
    }

    [Fact]
    public void Self_referencing_types_write_a_chain_and_keep_its_null_end()
    {
        var chain = new Loop { id = 1, next = new Loop { id = 2 } };
        string json = JsonRecord.ToJson(chain);
        // A null object is written as null and read back as null, unlike a null string, which
        // becomes an empty one.
        Assert.Equal("{\"id\":1,\"next\":{\"id\":2,\"next\":null}}", json);
        var back = JsonRecord.FromJson<Loop>(json);
        Assert.Equal(2, back.next!.id);
        Assert.Null(back.next.next);
    }

    [Fact]
    public void A_reference_cycle_is_reported_not_recursed_forever()
    {
        var a = new Loop();
        // The object is its own next, so plain recursion would overflow the stack, which .NET
        // cannot catch and which would end the whole test process.
        a.next = a;
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(a));
    }
}
