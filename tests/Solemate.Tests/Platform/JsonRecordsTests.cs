/*
 * Checks that a plain class with public fields turns into compact JSON and back unchanged, and
 * that text which yields no record gives false instead of an exception.
 */
using Solemate.Platform;

namespace Solemate.Tests.Platform;

public class JsonRecordsTests
{
    sealed class Record
    {
        public int level = 1;
        public float coins;
        public bool done;
        public string? name;
    }

    [Fact]
    public void A_plain_record_round_trips_with_its_fields_in_declaration_order_and_no_white_space()
    {
        // Each field gets a value other than its default, so a field that was skipped on reading
        // would show.
        var text = JsonRecords.ToJson(new Record { level = 4, coins = 120.5f, done = true, name = "x \"y\"" });
        Assert.Equal("{\"level\":4,\"coins\":120.5,\"done\":true,\"name\":\"x \\u0022y\\u0022\"}", text);

        Assert.True(JsonRecords.TryFromJson<Record>(text, out var back));
        Assert.Equal(4, back.level);
        Assert.Equal(120.5f, back.coins);
        Assert.True(back.done);
        Assert.Equal("x \"y\"", back.name);
    }

    /// <summary>
    /// The text "null" is valid JSON but makes no object, so it counts as a failure, like the
    /// cut-off text and the lone surrogate.
    /// </summary>
    [Theory]
    [InlineData("##")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("{\"level\":\"four\"}")]
    [InlineData("{\"level\":4")]
    [InlineData("{\"\\ud800\":4}")]
    public void Text_that_makes_no_record_reads_as_a_failure(string? text) =>
        Assert.False(JsonRecords.TryFromJson<Record>(text, out _));
}
