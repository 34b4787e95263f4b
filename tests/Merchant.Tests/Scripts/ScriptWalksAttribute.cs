using System.Reflection;
using Xunit.Sdk;

namespace Tallora.Merchant.Tests.Scripts;

/// <summary>The walks of <see cref="ScriptCatalog"/> for the class the theory is run in: the in-process ones for <see cref="InProcessScriptWalkTests"/>, the others otherwise.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ScriptWalksAttribute : DataAttribute
{
    /// <inheritdoc />
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
        ScriptCatalog.Walks(inProcess: testMethod.ReflectedType == typeof(InProcessScriptWalkTests));
}
