namespace Tallora.Merchant.Tests.Scripts;

/// <summary>The walks whose scripts all run headless in the test's process.</summary>
public sealed class InProcessScriptWalkTests : ScriptWalkTests;
