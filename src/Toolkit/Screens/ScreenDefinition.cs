using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Screens;

/// <summary>
/// How a screen is made: <see cref="Build"/> creates its element tree on the UI thread;
/// <see cref="Prepare"/>, when given, does the slow part beforehand (reading files, decoding images)
/// and reports its progress from 0 to 1.
/// </summary>
/// <param name="Name">The screen's name.</param>
/// <param name="Build">Creates the screen's root element with its widgets and controllers.</param>
/// <param name="Prepare">Optional work done before building, off the frame.</param>
public sealed record ScreenDefinition(
    string Name,
    Func<Element> Build,
    Func<IProgress<float>, Task>? Prepare = null);
