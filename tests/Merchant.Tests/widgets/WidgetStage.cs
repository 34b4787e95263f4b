/*
 * Hosts the widgets under test: the constructor registers a screen whose factory runs the caller's
 * build action on a 1280 by 800 root, then opens it, and Step advances the host frame by frame.
 */
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Tests.Widgets;

/// <summary>A headless host showing one hand-built screen, stepped frame by frame on a fixed clock.</summary>
public sealed class WidgetStage
{
    public WidgetStage(Action<Element> build, float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        // Attached before the screen opens, so an error reported while building fails the test as
        // well.
        Host.Root.Error += e => throw new Xunit.Sdk.XunitException("Unexpected failure: " + e);
        Host.Root.Screens.Register("Stage", () =>
        {
            var root = new Element("Stage").Place(0, 0, 1280, 800);
            build(root);
            return root;
        });
        Root = Host.Root.Screens.Open("Stage").Root;
    }

    public HeadlessHost Host { get; }
    public Element Root { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }
}
