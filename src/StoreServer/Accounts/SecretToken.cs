using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tallora.StoreServer.Accounts;

/// <summary>Random tokens for session cookies and mailed links; only their SHA-256 hash is stored.</summary>
internal static class SecretToken
{
    /// <summary>A fresh 256-bit token, URL-safe, with its hash.</summary>
    public static (string Token, byte[] Hash) Create()
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        return (token, Hash(token));
    }

    /// <summary>The stored form of a token.</summary>
    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
