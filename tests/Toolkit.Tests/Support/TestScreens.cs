using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Tests.Support;

/// <summary>Small helpers to put a hand-built tree on a headless host.</summary>
public static class TestScreens
{
    /// <summary>Registers a screen built by <paramref name="build"/> under the given name and opens it.</summary>
    public static Element Show(HeadlessHost host, Action<Element> build, string name = "Test")
    {
        host.Root.Screens.Register(name, () =>
        {
            var root = new Element(name).Place(0, 0, 1280, 800);
            build(root);
            return root;
        });
        return host.Root.Screens.Open(name).Root;
    }
}
