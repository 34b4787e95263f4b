namespace Tallora.Merchant.Tests.Scripts;

/// <summary>How a script is run, as its "# in:" header says.</summary>
public enum ScriptMode
{
    /// <summary>No header: headless, in the test's own process, with the app kept until the script's checks have run.</summary>
    Headless,

    /// <summary>"# in: window": in a real window (its own Xvfb where there is no display), as a process of its own.</summary>
    Window,

    /// <summary>"# in: process": headless, as a process of its own, so its standard output and error are the app's own.</summary>
    Process,
}
