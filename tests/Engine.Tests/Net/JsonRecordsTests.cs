/*
 * Checks how JsonRecords turns JSON text into plain record classes and back. The nested classes
 * hold public fields and a property with telling default values, so a test can see whether a
 * member was read or left alone. Bad input must come back as false with a reason, never as an
 * exception.
 */
namespace Engine.Tests.Net;

public sealed class JsonRecordsTests
{
    public sealed class ReplyData
    {
        public string email = "";
        public string gamertag = "";
    }

    public sealed class Reply
    {
        public string type = "unknown";
        public bool success;
        public ReplyData? data;
        /// <summary>
        /// The only property among fields, so both kinds of member are covered. The default of 7
        /// reveals an absent key, which must not reset it to 0.
        /// </summary>
        public int Count { get; set; } = 7;
    }

    [Fact]
    public void Fields_and_properties_are_read_absent_keys_keep_their_defaults_and_names_match_exactly()
    {
        // "GamerTag" differs from the field gamertag only in case and must not fill it. The
        // unknown key "extra" is skipped without an error.
        Assert.True(JsonRecords.TryRead<Reply>("{\"success\":true,\"data\":{\"email\":\"a@b.c\",\"GamerTag\":\"ignored\"},\"extra\":1}", out var reply, out var error));

        Assert.Equal("", error);
        Assert.True(reply.success);
        Assert.Equal("unknown", reply.type);
        Assert.Equal(7, reply.Count);
        Assert.Equal("a@b.c", reply.data!.email);
        Assert.Equal("", reply.data.gamertag);
    }

    public sealed class User
    {
        public string GamerTag = "";
        public string Email = "";
    }

    [Fact]
    public void Writing_keeps_the_field_names_and_their_order()
    {
        // The slash has to be written as it is, not escaped as "\/".
        Assert.Equal("{\"GamerTag\":\"sat/oshi\",\"Email\":\"s@b.c\"}", JsonRecords.Write(new User { GamerTag = "sat/oshi", Email = "s@b.c" }));
    }

    [Fact]
    public void A_written_record_reads_back_the_same()
    {
        // Each value differs from its default, so a member lost in writing would show up after
        // reading.
        var json = JsonRecords.Write(new Reply { type = "withdraw", success = true, data = new ReplyData { email = "e", gamertag = "t" }, Count = 2 });

        Assert.True(JsonRecords.TryRead<Reply>(json, out var back));
        Assert.Equal(("withdraw", true, "t", 2), (back.type, back.success, back.data!.gamertag, back.Count));
    }

    [Theory]
    [InlineData(null, "No JSON text")]
    [InlineData("   ", "No JSON text")]
    [InlineData("{\"type\":", "Cannot read Reply")]
    [InlineData("[1,2]", "Cannot read Reply")]
    [InlineData("{\"success\":\"yes\"}", "Cannot read Reply")]
    [InlineData("<html>502 Bad Gateway</html>", "Cannot read Reply")]
    [InlineData("null", "holds null")]
    public void Malformed_text_is_a_failure_with_a_reason_not_an_exception(string? json, string reason)
    {
        // Null and blank text are reported as missing. The text "null" is valid JSON, yet it holds
        // no record, so it has a reason of its own. The other cases are broken JSON or the wrong
        // shape or type, and their reason names the target type.
        Assert.False(JsonRecords.TryRead<Reply>(json, out var reply, out var error));

        Assert.Null(reply);
        Assert.Contains(reason, error);
    }
}
