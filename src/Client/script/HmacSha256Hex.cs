using System.Security.Cryptography;
using System.Text;

namespace Client.Script;

/// <summary>HMAC-SHA256 of a UTF-8 message under a UTF-8 key, as 64 lower-case hexadecimal digits.</summary>
public static class HmacSha256Hex
{
    public static string ComputeHex(string message, string key) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(message)));
}
