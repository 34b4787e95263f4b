using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Ui;

/// <summary>What an overlay tool gets from "Main" when it is built.</summary>
/// <param name="Root">"Main"'s root element; overlays add themselves as its children.</param>
/// <param name="UserName">The label that shows the signed-in user name.</param>
public sealed record HubContext(Element Root, Label UserName);
