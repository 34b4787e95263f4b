using Tallora.Bench;

// Plain measuring program: `dotnet run -c Release --project bench/Bench`.
// Prints one line per figure; the goals are in each benchmark's comment.
// `-- catalogue` runs only the product screen's figures, `-- profile` only the profile screen's,
// `-- qr` only the shop QR code's, `-- roster` only the character roster's;
// `-- window` the real window's against a bare Raylib-cs window (under an Xvfb of its own when no
// display is set).
switch (args.FirstOrDefault())
{
    case "profile":
        ProfileBenchmarks.Run(Console.Out);
        return 0;
    case "qr":
        QrBenchmarks.Run(Console.Out);
        return 0;
    case "roster":
        RosterBenchmarks.Run(Console.Out);
        return 0;
    case "window":
        return WindowBenchmarks.Run(Console.Out);
    case BareWindow.Mode:
        return BareWindow.Run(args.Skip(1).ToArray());
    case ScreenFrames.Mode:
        return ScreenFrames.Run(args.Skip(1).ToArray());
}
if (args is not ["catalogue"])
{
    FrameBenchmarks.Run(Console.Out);
    CopyBenchmarks.Run(Console.Out);
    DashboardBenchmarks.Run(Console.Out);
    ProfileBenchmarks.Run(Console.Out);
}
CatalogueBenchmarks.Run(Console.Out);
if (args is not ["catalogue"])
{
    QrBenchmarks.Run(Console.Out);
    RosterBenchmarks.Run(Console.Out);
}
return 0;
