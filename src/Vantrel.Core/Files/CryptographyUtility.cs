using System.Text;

namespace Vantrel.Utility;

public static class CryptographyUtility
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string MD5(string input) => MD5(Encoding.UTF8.GetBytes(input));

    public static string MD5(byte[] data) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data));
}
