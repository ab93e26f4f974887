using System.Security.Cryptography;
using System.Text;

/// <summary>
/// Turns a parameter list into a signed JSON body: parameters sorted by key (ordinal), each one
/// appended to the signing text as key=value, the secret after them, the MD5 of the UTF-8 bytes in
/// lower-case hex added as "sign". The secret never leaves this method.
/// </summary>
static class ReportSigner
{
    public const string SignKey = "sign";

    public static string SignedBody(IEnumerable<ReportParamItem> parameters, string? secret)
    {
        var signing = new StringBuilder();
        var builder = new JsonBuilder();
        foreach (var p in parameters.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            builder.AddValue(p.Key, p.Value);
            signing.Append(p.Key).Append('=').Append(ReportValueText.Of(p.Value));
        }
        signing.Append(secret);
        builder.AddValue(SignKey, Md5Hex(signing.ToString()));
        return builder.ToJson();
    }

    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
