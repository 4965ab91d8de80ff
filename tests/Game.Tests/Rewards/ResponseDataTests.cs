/*
 * Checks that ResponseData.Read copes with incomplete or malformed replies by giving empty text
 * and false.
 */
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class ResponseDataTests
{
    /// <summary>
    /// A missing or null key empties only itself, but a number where text is expected makes the
    /// whole reply unreadable: the last row loses its "withdraw" type too.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"getPoints","success":true,"data":"42"}""", "getPoints", true, "42")]
    [InlineData("""{"success":true}""", "", true, "")]
    [InlineData("""{"type":null,"data":null}""", "", false, "")]
    [InlineData("null", "", false, "")]
    [InlineData("not json", "", false, "")]
    [InlineData("""{"type":"withdraw","data":12}""", "", false, "")]
    public void A_reply_reads_absent_or_unreadable_keys_as_empty_text_and_false(string json, string type, bool success, string data)
    {
        var reply = ResponseData.Read(json);

        Assert.Equal((type, success, data), (reply.type, reply.success, reply.data));
    }
}
