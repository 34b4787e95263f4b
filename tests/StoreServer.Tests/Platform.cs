using System.Runtime.Versioning;

// The tests check Unix file modes and run helpers such as runuser and initdb; they run where those exist.
[assembly: SupportedOSPlatform("linux")]
