using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Screens;

/// <summary>A named screen: the root of one scene tree.</summary>
public sealed class Screen
{
    internal Screen(string name, Element root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>The screen's name, by which it is opened.</summary>
    public string Name { get; }

    /// <summary>The top element of the screen's tree; paths start below it.</summary>
    public Element Root { get; }

    /// <summary>The element at a "/"-joined path below the root, or null.</summary>
    public Element? Find(string path) => Root.Find(path);
}
