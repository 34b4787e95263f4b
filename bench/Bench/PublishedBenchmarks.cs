namespace Tallora.Bench;

/// <summary>
/// The app as published (`-- published DIR [DIR ...]`, each a folder made by dotnet publish or unpacked from a release
/// archive, or a build's output folder): its size on disk, its file count and the time from process start to its first
/// frame (median of 7), to choose between publish options such as ReadyToRun and trimming; each against the bare
/// Raylib-cs window's, started in turns with it.
/// </summary>
public static class PublishedBenchmarks
{
    public const string Mode = "published";

    public static int Run(string[] folders, TextWriter output)
    {
        if (folders.Length == 0)
        {
            output.WriteLine("published: name one or more folders holding a published app");
            return 2;
        }
        using var display = XDisplay.Open();
        var data = Directory.CreateTempSubdirectory("tallora-bench-");
        try
        {
            output.WriteLine("| build | size | files | process start → first frame (median of 7) | bare window (median of 7) | ratio |");
            output.WriteLine("|---|---|---|---|---|---|");
            string[] bareWindow = [typeof(PublishedBenchmarks).Assembly.Location, BareWindow.Mode];
            foreach (var folder in folders)
            {
                var program = new[] { "tallora-merchant", "Tallora.Merchant" }.Select(n => Path.Combine(folder, n)).FirstOrDefault(File.Exists)
                    ?? throw new FileNotFoundException($"{folder} holds no tallora-merchant or Tallora.Merchant program.");
                var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
                double megabytes = files.Sum(f => new FileInfo(f).Length) / 1e6;
                var starts = new List<double>();
                var bareStarts = new List<double>();
                for (int i = 0; i < 7; i++)
                {
                    bareStarts.Add(WindowBenchmarks.FirstFrame(display, bareWindow));
                    starts.Add(WindowBenchmarks.FirstFrame(display, [program, "--data-dir", Path.Combine(data.FullName, $"{Path.GetFileName(folder)}{i}")], program: null));
                }
                double median = starts.Order().ElementAt(starts.Count / 2);
                double bare = bareStarts.Order().ElementAt(bareStarts.Count / 2);
                output.WriteLine($"| {folder} | {megabytes:0} MB | {files.Length} | {median:0} ms ({string.Join(", ", starts.Select(s => s.ToString("0")))}) " +
                    $"| {bare:0} ms | {median / bare:0.00} |");
            }
            return 0;
        }
        finally
        {
            data.Delete(true);
        }
    }
}
