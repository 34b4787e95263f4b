/*
 * Logs open and quit requests in memory and draws both kinds of random number from one seeded
 * generator, so results repeat while calls come in the same order.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Support;

/// <summary>Device services that record what the app asked for instead of doing it.</summary>
public sealed class TestDevice : IDeviceServices
{
    public List<string> OpenedAddresses { get; } = new();
    public List<string> OpenedFolders { get; } = new();
    public int QuitCalls { get; private set; }
    /// <summary>
    /// Stands still until a test sets it.
    /// </summary>
    public DateTime Now { get; set; } = new(2026, 12, 23, 10, 0, 0);
    public Random Random { get; } = new(1234);

    public void OpenAddress(string address) => OpenedAddresses.Add(address);
    public void OpenFolder(string path) => OpenedFolders.Add(path);
    public void Quit() => QuitCalls++;
    public int RandomInt(int minInclusive, int maxExclusive) => Random.Next(minInclusive, maxExclusive);
    /// <summary>
    /// A draw of 0.25 between 2 and 6 gives 3.
    /// </summary>
    public float RandomFloat(float min, float max) => min + (float)Random.NextDouble() * (max - min);
}
