namespace Tallora.Merchant.Tests.Scripts;

/// <summary>The walks with a script that runs in a window or as a process of its own.</summary>
public sealed class OwnProcessScriptWalkTests : ScriptWalkTests;
