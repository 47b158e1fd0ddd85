/*
 * Pins down how BaseResponse.Parse turns a JSON reply into status code, message, error flag and
 * data, and how the result is printed. Scalar fields are converted leniently within limits, data
 * is unwrapped into a map where it holds an object, and two kinds of failure are kept apart:
 * JsonException for a body that is not a JSON object, and FormatException for a field that cannot
 * be converted. The last test covers the opposite direction, where BaseService.BuildBodyString
 * writes a request body.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Net.Services;
using Xunit;

namespace Game.Tests.Backend;

public class EnvelopeTests
{
    [Theory]
    [InlineData("{\"statusCode\":200,\"message\":\"ok\",\"isError\":false,\"data\":{\"a\":1}}", 200, "ok", false)]
    [InlineData("{\"statusCode\":\"201\",\"message\":\"made\",\"isError\":\"False\"}", 201, "made", false)]
    [InlineData("{\"message\":\"no code\"}", 0, "no code", false)]
    [InlineData("{\"statusCode\":-5,\"isError\":true}", -5, null, true)]
    [InlineData("{\"isError\":\"TRUE\"}", 0, null, true)]
    [InlineData("{\"isError\":\"true\"}", 0, null, true)]
    [InlineData("{\"isError\":1}", 0, null, true)]
    [InlineData("{\"isError\":0}", 0, null, false)]
    [InlineData("{\"isError\":2.5}", 0, null, true)]
    [InlineData("{\"isError\":null,\"statusCode\":null,\"message\":null}", 0, null, false)]
    [InlineData("{\"message\":42}", 0, "42", false)]
    [InlineData("{\"message\":true}", 0, "True", false)]
    public void EnvelopeFields(string body, int statusCode, string? message, bool isError)
    {
        // Missing and null fields fall back to 0, null and false. Numbers may arrive as text, the
        // error flag accepts a boolean, true or false in any letter case, or a number where
        // anything but zero means true, and a scalar message is turned into text, so true becomes
        // "True".
        var r = BaseResponse.Parse(body);
        Assert.Equal(statusCode, r.statusCode);
        Assert.Equal(message, r.message);
        Assert.Equal(isError, r.isError);
    }

    [Fact]
    public void ObjectDataBecomesAMapOfPlainValuesAndNodes()
    {
        var r = BaseResponse.Parse("{\"data\":{\"n\":3,\"f\":1.5,\"s\":\"t\",\"b\":true,\"z\":null,\"o\":{\"x\":1},\"a\":[1,2]}}");
        // Only the top level is unpacked. Whole numbers become long and fractions double, while
        // nested objects and arrays stay JSON nodes. The keys keep the order of the source.
        var map = Assert.IsType<Dictionary<string, object?>>(r.data);
        Assert.Equal(3L, map["n"]);
        Assert.Equal(1.5, map["f"]);
        Assert.Equal("t", map["s"]);
        Assert.Equal(true, map["b"]);
        Assert.Null(map["z"]);
        Assert.Equal(1, (int)Assert.IsAssignableFrom<JsonObject>(map["o"])["x"]!);
        Assert.Equal(2, Assert.IsAssignableFrom<JsonArray>(map["a"]).Count);
        Assert.Equal(["n", "f", "s", "b", "z", "o", "a"], map.Keys);
    }

    [Fact]
    public void TextHoldingAnObjectBecomesAMap()
    {
        // Data that is text is parsed once more when it contains an object, so the caller gets the
        // same kind of map as for a plain object.
        var r = BaseResponse.Parse("{\"data\":\"{\\\"token\\\":\\\"abc\\\"}\"}");
        Assert.Equal("abc", Assert.IsType<Dictionary<string, object?>>(r.data)["token"]);
    }

    [Theory]
    [InlineData("{\"data\":[1,2,3]}", typeof(JsonArray))]
    [InlineData("{\"data\":\"plain text\"}", typeof(string))]
    [InlineData("{\"data\":\"[1,2]\"}", typeof(string))]
    [InlineData("{\"data\":\"{broken\"}", typeof(string))]
    [InlineData("{\"data\":7}", typeof(long))]
    [InlineData("{\"data\":false}", typeof(bool))]
    public void OtherDataStaysAsParsed(string body, Type expected)
    {
        // Text holding an array, or text that starts like an object but does not parse, stays a
        // string. A failed second parse must therefore not surface as an error.
        Assert.IsAssignableFrom(expected, BaseResponse.Parse(body).data);
    }

    [Fact]
    public void NullOrMissingDataIsNone()
    {
        Assert.Null(BaseResponse.Parse("{\"data\":null}").data);
        Assert.Null(BaseResponse.Parse("{}").data);
        Assert.Null(new BaseResponse().data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"statusCode\":200,")]
    [InlineData("<html>oops</html>")]
    public void BodiesThatAreNotAnObjectFail(string body)
    {
        // ThrowsAny accepts derived types, which matters because System.Text.Json throws a
        // subclass of JsonException for malformed input.
        Assert.ThrowsAny<JsonException>(() => BaseResponse.Parse(body));
    }

    [Theory]
    [InlineData("{\"statusCode\":\"abc\"}")]
    [InlineData("{\"statusCode\":1.5}")]
    [InlineData("{\"statusCode\":99999999999}")]
    [InlineData("{\"statusCode\":true}")]
    [InlineData("{\"isError\":\"yes\"}")]
    [InlineData("{\"isError\":{}}")]
    [InlineData("{\"isError\":[]}")]
    public void ValuesThatCannotBeConvertedFail(string body)
    {
        // Throws demands exactly FormatException, also for 99999999999, which is beyond the int
        // maximum of 2147483647 and must not surface as an overflow error.
        Assert.Throws<FormatException>(() => BaseResponse.Parse(body));
    }

    [Fact]
    public void TextForm()
    {
        Assert.Equal("statusCode: 200, message: ok, isError: False,data: {\"a\":1}",
            BaseResponse.Parse("{\"statusCode\":200,\"message\":\"ok\",\"isError\":false,\"data\":{\"a\":1}}").ToString());
        // A null message and null data print as nothing after their labels, and there is no space
        // between the comma and "data".
        Assert.Equal("statusCode: 0, message: , isError: True,data: ", new BaseResponse { isError = true }.ToString());
    }

    [Fact]
    public void TextFormHidesCredentials()
    {
        // The token sits at the top level of data and the password one level down, so masking has
        // to reach nested objects while leaving other fields such as name readable.
        var text = BaseResponse.Parse("{\"data\":{\"token\":\"s3cr3t-token\",\"user\":{\"password\":\"pw1\",\"name\":\"n\"}}}").ToString();
        Assert.DoesNotContain("s3cr3t-token", text);
        Assert.DoesNotContain("pw1", text);
        Assert.Contains("\"name\":\"n\"", text);
    }

    [Fact]
    public void BodyMapsAreCompactJsonInOrder()
    {
        var body = BaseService.BuildBodyString(new Dictionary<string, object?>
        {
            ["username"] = "ស្រី", ["count"] = 3, ["ratio"] = 0.5, ["ok"] = true, ["none"] = null,
            ["bots"] = new JsonArray(1, 2),
        });
        Assert.Equal("{\"username\":\"ស្រី\",\"count\":3,\"ratio\":0.5,\"ok\":true,\"none\":null,\"bots\":[1,2]}", body);
        Assert.Equal("ស្រី", JsonNode.Parse(body)!["username"]!.GetValue<string>());
    }
}
