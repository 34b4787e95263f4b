/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Tallora.Toolkit; /// <summary>x</summary>
public static class ToolkitInfo { }
