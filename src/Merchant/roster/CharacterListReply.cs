using System.Globalization;

namespace Brindle;

/// <summary>
/// A list reply of the character service, read on a worker: whether it reads as a number (no
/// characters), its records, what each record holds, and the order its rows are shown in.
/// </summary>
public sealed class CharacterListReply
{
    private CharacterListReply(string text, bool isCount, string[] records, CharacterRecord?[] read, int[] order)
    {
        Text = text;
        IsCount = isCount;
        Records = records;
        Read = read;
        Order = order;
    }

    /// <summary>The reply as it came.</summary>
    public string Text { get; }

    /// <summary>Whether the whole reply reads as an integer: the account has no characters.</summary>
    public bool IsCount { get; }

    /// <summary>The reply split at every ";"; the piece after the last ";" is no record.</summary>
    public string[] Records { get; }

    /// <summary>What each record holds (one per record before the last ";"), or null where it cannot be read.</summary>
    public CharacterRecord?[] Read { get; }

    /// <summary>
    /// The readable records, by index, in the order their rows are listed: by ascending identifier,
    /// exactly as sorting the rows with <see cref="CharacterSelectionManager.SortByID"/> orders them.
    /// </summary>
    public int[] Order { get; }

    /// <summary>Reads a reply; touches no UI, so a long one is read on a worker.</summary>
    public static CharacterListReply Parse(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return new CharacterListReply(text, true, [], [], []);
        var records = text.Split(';');
        var read = new CharacterRecord?[Math.Max(0, records.Length - 1)];
        var readable = new List<int>(read.Length);
        for (int i = 0; i < read.Length; i++)
        {
            read[i] = CharacterRecord.TryRead(records[i]);
            if (read[i] != null) readable.Add(i);
        }
        // The same sort over the same sequence, so records of one identifier come out as the rows would.
        readable.Sort((a, b) => read[a]!.Value.PlayerID.CompareTo(read[b]!.Value.PlayerID));
        return new CharacterListReply(text, false, records, read, readable.ToArray());
    }
}
