/*
 * Pins the exact text of signed report bodies, both the launcher's and those made from script
 * parameters, together with the rules they depend on: escaping, key order, allowed keys and
 * accepted JSON. Before each test the constructor fixes the report clock at 1700000000 and the
 * culture scope switches to Swedish, so that times are predictable and any culture-dependent
 * formatting shows up; Dispose restores the culture. A receiver recomputes the signature from the
 * same text, so a single changed character matters.
 */
using System.Globalization;
using System.Text.Json;

namespace Tarnwick.Game.Tests.Sdk;

public sealed class ReportSigningTests : IDisposable
{
    const string Secret = ReportTestSettings.Secret;

    // Swedish formats -5 with U+2212; nothing of the report may follow the culture.
    readonly CultureScope _culture = new("sv-SE");

    public ReportSigningTests()
    {
        ReportDotTools.Clock = FixedClock.AtUnixSeconds(1700000000);
    }

    public void Dispose() => _culture.Dispose();

    [Fact]
    public void The_culture_really_has_a_non_ascii_minus()
    {
        // Guards the other tests: if the culture data used a plain "-", a number formatted by
        // culture would look right and they would prove nothing about it.
        Assert.NotEqual("-", CultureInfo.CurrentCulture.NumberFormat.NegativeSign);
    }

    // Signatures computed outside the code:
    // printf '%s' "appid=tw_dev_app_000000000000000000001event_marking=1000event_sort=150event_time=1700000000game_channel=-7game_client=3game_name=塔恩维克game_server=game_server_id=0game_sign=tarnwickrole_id=0role_name=sdk_platform=desktoptime=1700000000$SECRET" | md5sum
    // -> a943d05cb3e2d24fa2bac2f8a68ae403 (event 1000), 243d518dbfafe7ddda4d949962745b44 (the same text with 2500)
    [Theory]
    [InlineData(1000, "a943d05cb3e2d24fa2bac2f8a68ae403")]
    [InlineData(2500, "243d518dbfafe7ddda4d949962745b44")]
    public void Launcher_body_is_byte_exact(int marking, string sign)
    {
        string expected =
            "{\"appid\":\"tw_dev_app_000000000000000000001\",\"event_marking\":\"" + marking.ToString(CultureInfo.InvariantCulture) + "\"," +
            "\"event_sort\":\"150\",\"event_time\":\"1700000000\",\"game_channel\":\"-7\",\"game_client\":\"3\"," +
            "\"game_name\":\"\\u5854\\u6069\\u7EF4\\u514B\",\"game_server\":\"\",\"game_server_id\":\"0\",\"game_sign\":\"tarnwick\"," +
            "\"role_id\":\"0\",\"role_name\":\"\",\"sdk_platform\":\"desktop\",\"time\":\"1700000000\",\"sign\":\"" + sign + "\"}";

        Assert.Equal(expected, ReportDotGameLauncher.LauncherBody(ReportTestSettings.Fixed(), marking));
    }

    // Each signature: printf '%s' "<signing text>$SECRET" | md5sum, with the signing text in the comment.
    [Theory]
    // "" (the secret alone)
    [InlineData("{}", "{\"sign\":\"8516ac99dc60603295de7bdb6a153530\"}")]
    // level=-5
    [InlineData("{\"level\":-5}", "{\"level\":\"-5\",\"sign\":\"c22e669f7eabf82a05dd7a1676efbddf\"}")]
    // name=塔恩维克
    [InlineData("{\"name\":\"塔恩维克\"}", "{\"name\":\"\\u5854\\u6069\\u7EF4\\u514B\",\"sign\":\"3ee2e14e314a7c8c1e0803ee5d006019\"}")]
    // a=1note=sign=old : the script's "sign" is signed in its sorted place and replaced by the signature
    [InlineData("{\"sign\":\"old\",\"note\":\"\",\"a\":1}", "{\"a\":\"1\",\"note\":\"\",\"sign\":\"dcdf8e14aeb407ab51a00747194841a9\"}")]
    // gold=role=7 : null signs as nothing and travels as ""
    [InlineData("{\"role\":7,\"gold\":null}", "{\"gold\":\"\",\"role\":\"7\",\"sign\":\"60cde785dc1fd260d0f6bc9e4893b8d6\"}")]
    // flag=trueratio=0.25 : booleans and fractions sign as the text they travel as
    [InlineData("{\"ratio\":0.25,\"flag\":true}", "{\"flag\":\"true\",\"ratio\":\"0.25\",\"sign\":\"b388099a32bfd9eae88e0526e6f3ab80\"}")]
    // big=12345678901234567890 : beyond 64 bits, the digits stand as written
    [InlineData("{\"big\":12345678901234567890}", "{\"big\":\"12345678901234567890\",\"sign\":\"e36d67f52c9b6bd651e2e938c816b01e\"}")]
    public void Script_body_is_byte_exact(string jsonParams, string expected)
    {
        Assert.Equal(expected, ReportDotTools.ScriptBody(jsonParams, Secret));
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData(" ~", " ~")]
    [InlineData("a\"b\\c/d", "a\\\"b\\\\c/d")]
    [InlineData("\b\t\n\f\r", "\\b\\t\\n\\f\\r")]
    [InlineData("\u0000\u001F\u007F", "\\u0000\\u001F\\u007F")]
    [InlineData("é€", "\\u00E9\\u20AC")]
    [InlineData("\U0001F600", "\\uD83D\\uDE00")]
    [InlineData("<&'>", "<&'>")]
    public void Strings_are_escaped(string value, string escaped)
    {
        Assert.Equal("{\"k\":\"" + escaped + "\"}", new JsonBuilder().AddValue("k", value).ToJson());
    }

    [Fact]
    public void Keys_are_escaped_like_values()
    {
        Assert.Equal("{\"\\u540D\":\"x\"}", new JsonBuilder().AddValue("名", "x").ToJson());
    }

    [Theory]
    [InlineData("game_server_id,game_server", "game_server,game_server_id")]
    [InlineData("game_client,game_channel", "game_channel,game_client")]
    [InlineData("b,B,_,a", "B,_,a,b")]
    [InlineData("z,Z9,Z10", "Z10,Z9,z")]
    [InlineData("ü,z", "z,ü")]
    public void Parameters_sort_by_ordinal_key(string given, string sorted)
    {
        // Ordinal order compares character codes: upper case, then "_", then lower case, and "ü"
        // after "z". "Z10" precedes "Z9" because "1" is below "9", and "game_server" precedes the
        // longer key it begins.
        var items = given.Split(',').Select(k => new ReportParamItem(k, "v"));
        using var body = JsonDocument.Parse(ReportSigner.SignedBody(items, Secret));
        var keys = body.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // The signature is added after sorting, so it follows even "z" and "ü".
        Assert.Equal([.. sorted.Split(','), "sign"], keys);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData(null)]
    [InlineData("{\"a\":{\"b\":1}}")]
    [InlineData("{\"a\":[1]}")]
    [InlineData("{\"a\":1e999}")]
    public void Parameters_that_are_not_a_flat_json_object_fail(string? jsonParams)
    {
        // ThrowsAny also accepts types derived from JsonException, which the JSON parser throws
        // for malformed text. Null has to end in the same family, and so does 1e999, which is too
        // large for a double.
        Assert.ThrowsAny<JsonException>(() => ReportDotTools.ScriptBody(jsonParams!, Secret));
    }

    [Theory]
    [InlineData("1abc")]
    [InlineData("a b")]
    [InlineData("a:b")]
    [InlineData("")]
    [InlineData("-a")]
    public void Keys_that_are_not_xml_names_fail(string key)
    {
        // The serializer makes valid JSON of any key, so the failure comes from the key check and
        // not from the parser. That is why ArgumentException is expected here.
        string json = JsonSerializer.Serialize(new Dictionary<string, int> { [key] = 1 });
        var e = Assert.Throws<ArgumentException>(() => ReportDotTools.ScriptBody(json, Secret));
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void A_repeated_script_key_takes_the_last_value()
    {
        // A repeated key is signed and sent once, with the value 2, instead of failing or
        // appearing twice.
        Assert.Equal(ReportDotTools.ScriptBody("{\"a\":2}", Secret), ReportDotTools.ScriptBody("{\"a\":1,\"a\":2}", Secret));
    }
}
