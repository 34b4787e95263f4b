using System.Globalization;
using System.Security.Cryptography;

namespace Tallora.StoreServer.Accounts;

/// <summary>Salted PBKDF2-SHA256 password hashes, stored as "pbkdf2-sha256$iterations$salt$hash".</summary>
internal sealed class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly StoreServerOptions options;
    private readonly Hosting.StoreMetrics metrics;
    private readonly Lazy<string> decoy;

    // A burst of sign-ins must not take every pool thread for hashing, or the other requests' continuations (database
    // replies among them) wait behind it until their time limits pass. At most one hash per core runs at once.
    private readonly SemaphoreSlim gate = new(Math.Max(1, Environment.ProcessorCount));

    /// <summary>A hasher using the configured iteration count; its queue is counted in <paramref name="metrics"/>.</summary>
    public PasswordHasher(StoreServerOptions options, Hosting.StoreMetrics metrics)
    {
        this.options = options;
        this.metrics = metrics;
        decoy = new Lazy<string>(() => Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(16))));
    }

    /// <summary>A new hash of the password with a fresh salt.</summary>
    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var iterations = Math.Max(1, options.PasswordHashIterations);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether the password matches the stored hash, compared in constant time.</summary>
    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }

        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Spends the time of one verification, so an unknown user name answers as slowly as a known one.</summary>
    public void VerifyDecoy(string password) => Verify(password, decoy.Value);

    /// <summary><see cref="Hash"/>, waiting its turn among the hashes running at once.</summary>
    public Task<string> HashAsync(string password, CancellationToken ct) => GatedAsync(() => Hash(password), ct);

    /// <summary><see cref="Verify"/>, waiting its turn among the hashes running at once.</summary>
    public Task<bool> VerifyAsync(string password, string stored, CancellationToken ct) => GatedAsync(() => Verify(password, stored), ct);

    /// <summary><see cref="VerifyDecoy"/>, waiting its turn among the hashes running at once.</summary>
    public Task VerifyDecoyAsync(string password, CancellationToken ct) => GatedAsync(() => Verify(password, decoy.Value), ct);

    private async Task<T> GatedAsync<T>(Func<T> work, CancellationToken ct)
    {
        var queued = System.Diagnostics.Stopwatch.GetTimestamp();
        metrics.HashQueued();
        try
        {
            await gate.WaitAsync(ct);
        }
        catch (OperationCanceledException)
        {
            metrics.HashAbandoned();
            throw;
        }

        metrics.HashStarted(System.Diagnostics.Stopwatch.GetElapsedTime(queued));
        try
        {
            return work();
        }
        finally
        {
            metrics.HashEnded();
            gate.Release();
        }
    }
}
