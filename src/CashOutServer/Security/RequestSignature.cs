using System.Security.Cryptography;
using System.Text;
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.Security;

/// <summary>
/// Checks the "sign" header: lowercase hex MD5 of the raw body followed by the shared secret. MD5 is
/// what the SDK sends; the comparison is constant-time so that the digest cannot be guessed byte by byte.
/// </summary>
public sealed class RequestSignature(IOptions<CashOutOptions> options)
{
    private const int HexLength = 32;

    private readonly byte[] _secret = Encoding.UTF8.GetBytes(options.Value.Secret);

    public bool IsValid(ReadOnlySpan<byte> body, string? sign)
    {
        if (sign is null || sign.Length != HexLength)
            return false;

        Span<byte> expected = stackalloc byte[HexLength];
        Compute(body, expected);

        Span<byte> given = stackalloc byte[HexLength];
        for (var i = 0; i < HexLength; i++)
        {
            var c = sign[i];
            // A non-ASCII character can never match a hex digit; map it to one that cannot either.
            given[i] = c < 128 ? (byte)c : (byte)0;
        }
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    private void Compute(ReadOnlySpan<byte> body, Span<byte> hexOut)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(body);
        md5.AppendData(_secret);
        Span<byte> digest = stackalloc byte[16];
        md5.GetHashAndReset(digest);
        const string hex = "0123456789abcdef";
        for (var i = 0; i < digest.Length; i++)
        {
            hexOut[2 * i] = (byte)hex[digest[i] >> 4];
            hexOut[2 * i + 1] = (byte)hex[digest[i] & 0xF];
        }
    }
}
