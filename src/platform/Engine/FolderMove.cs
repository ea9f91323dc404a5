namespace BarrelDeck.Platform;

/// <summary>Moves a folder's contents to a new place once, losing nothing: every entry the new folder
/// does not have yet is moved in (renamed where both are on one disk, else copied and then removed);
/// one it already has stays where it was, and the old folder with it. The old folder goes once empty.</summary>
public static class FolderMove
{
    /// <summary>Moves <paramref name="from"/>'s entries into <paramref name="to"/>; the lines, for the
    /// log, say what was moved and what was left. None when there is nothing to move.</summary>
    public static IReadOnlyList<string> MoveOnce(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        if (!Directory.Exists(from) || Path.GetFullPath(from) == Path.GetFullPath(to)) return [];
        var lines = new List<string>();
        int moved = 0;
        var already = new List<string>();
        var failed = new List<string>();
        try
        {
            Directory.CreateDirectory(to);
            foreach (var entry in Directory.EnumerateFileSystemEntries(from).ToList())
            {
                string target = Path.Combine(to, Path.GetFileName(entry));
                if (Path.Exists(target) || new FileInfo(target).LinkTarget != null)
                {
                    already.Add(Path.GetFileName(entry));
                    continue;
                }
                try
                {
                    Move(entry, target);
                    moved++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failed.Add($"{Path.GetFileName(entry)} ({e.Message})");
                }
            }
            if (already.Count == 0 && failed.Count == 0) Directory.Delete(from);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Add($"files: could not move {from} to {to} ({e.Message}); what is left stays in {from}");
        }
        if (moved > 0) lines.Add($"files: moved {moved} {(moved == 1 ? "entry" : "entries")} from {from} to {to}");
        if (already.Count > 0) lines.Add($"files: {to} already has {string.Join(", ", already)}; the ones in {from} stay there");
        if (failed.Count > 0) lines.Add($"files: could not move {string.Join(", ", failed)} from {from}; they stay there");
        return lines;
    }

    private static void Move(string entry, string target)
    {
        bool isDirectory = Directory.Exists(entry) && new FileInfo(entry).LinkTarget == null;
        try
        {
            if (isDirectory) Directory.Move(entry, target);
            else File.Move(entry, target);
        }
        catch (IOException) when (isDirectory && !Path.Exists(target))
        {
            // Another disk: copied whole first, so a failure half-way leaves the original.
            CopyDirectory(entry, target);
            Directory.Delete(entry, recursive: true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
