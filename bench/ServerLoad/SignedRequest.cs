using System.Security.Cryptography;
using System.Text;

namespace ServerLoad;

/// <summary>A prepared POST: its body bytes and the "sign" header over them.</summary>
public sealed record SignedRequest(string Path, byte[] Body, string Sign)
{
    public static SignedRequest Create(string path, string body, string secret) =>
        new(path, Encoding.UTF8.GetBytes(body), Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(body + secret))));
}
