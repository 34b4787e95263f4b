namespace Tallora.Merchant.Shell.Platform;

/// <summary>What the app asks of the device: the web browser, quitting, the clock and chance.</summary>
public interface IDeviceServices
{
    /// <summary>Opens <paramref name="address"/> in the user's web browser; a failure is logged.</summary>
    void OpenAddress(string address);

    /// <summary>Opens the folder at <paramref name="path"/> (absolute) in the desktop's file manager; a failure is logged.</summary>
    void OpenFolder(string path);

    /// <summary>Asks the app to quit.</summary>
    void Quit();

    /// <summary>The local date and time.</summary>
    DateTime Now { get; }

    /// <summary>A random whole number from <paramref name="minInclusive"/> up to <paramref name="maxExclusive"/> − 1 (<paramref name="minInclusive"/> when the range is empty).</summary>
    int RandomInt(int minInclusive, int maxExclusive);

    /// <summary>A random number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    float RandomFloat(float min, float max);
}
