namespace BarrelDeck.Window.Tests;

/// <summary>The game started on a copy of its assets with the atlas image cut short and the text font
/// damaged: it runs, tells the player in one line on screen, and draws every sprite as a shape in its
/// own colour instead of a white screen.</summary>
public class BrokenAssetsWindowTests
{
    [Fact]
    public void ACutShortAtlasAndADamagedFontLeaveAPlayableColouredScreenWithOneNotice()
    {
        using var scratch = new ScratchFolder("barrel-deck-window-");
        string dir = scratch.Path;
        string assets = Path.Combine(dir, "Assets");
        CopyTree(Path.Combine(GameWindow.RepoRoot, "src", "Game", "Assets"), assets);
        string image = Path.Combine(assets, "Sprites", "atlas.dds.gz");
        File.WriteAllBytes(image, File.ReadAllBytes(image)[..(int)(new FileInfo(image).Length / 2)]);
        string font = Path.Combine(assets, "Fonts", "DejaVuSans-Bold.ttf");
        File.WriteAllBytes(font, File.ReadAllBytes(font)[..4096]);

        GameWindow.Session s;
        try
        {
            s = GameWindow.Run(GameWindow.StartGame + """
                shot
                kill -0 $GAME && echo "still running"
                """, dir, environment: new Dictionary<string, string?> { ["BARREL_DECK_ASSETS_DIR"] = assets });
        }
        finally { Directory.Delete(assets, recursive: true); }

        Assert.True(s.ExitCode == 0, s.Output);
        Assert.Contains("still running", s.Output, StringComparison.Ordinal);
        Assert.Single(s.Log.Split('\n'), l => l.Contains("atlas image", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(s.Log.Split('\n'), l => l.Contains("DejaVuSans-Bold.ttf is damaged", StringComparison.Ordinal) && l.Contains("LeckerliOne", StringComparison.Ordinal));
        Assert.NotEmpty(s.Screenshots());
        var shot = s.Screenshots()[^1];

        var screen = new GameWindow.Region(shot, 0, 0, 1280, 720);
        int white = 0;
        var colours = new HashSet<(int, int, int)>();
        for (int y = 40; y < 720; y += 4)
            for (int x = 0; x < 1280; x += 4)
            {
                var p = screen[x, y];
                if (p.R > 235 && p.G > 235 && p.B > 235) white++;
                colours.Add((p.R / 32, p.G / 32, p.B / 32));
            }
        int sampled = 170 * 320;
        Assert.True(white * 10 < sampled, $"{white} of {sampled} sampled pixels are white");
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours on the screen");
        // The sky and the sea stand in with their own colours: the commonest colour of each band.
        var sky = Commonest(screen, 200, 300);
        var sea = Commonest(screen, 460, 640);
        Assert.True(GameWindow.Distance(sky, (0x97, 0xc9, 0xdd)) < 40, $"the sky is {sky}");
        Assert.True(GameWindow.Distance(sea, (0x16, 0x59, 0x75)) < 60, $"the sea is {sea}");
        // The notice: a dark strip along the top with light text in it.
        int dark = 0, light = 0;
        for (int x = 0; x < 1280; x += 2)
            for (int y = 2; y < 36; y += 2)
            {
                var p = screen[x, y];
                if (p.R + p.G + p.B < 150) dark++;
                else if (p.R + p.G + p.B > 600) light++;
            }
        Assert.True(dark > 640 * 17 / 2, $"no dark notice strip ({dark} dark pixels)");
        Assert.True(light > 200, $"no text in the notice strip ({light} light pixels)");
    }

    /// <summary>Files a damaged disk or a hostile hand can leave, each by name: what it does to a copy
    /// of the assets or the preferences folder, and a fragment of the one warning the game must give.</summary>
    public static TheoryData<string> HostileFiles() => new() { "atlas image a FIFO", "font a FIFO", "half the sprites gone from the manifest", "rectangles outside the image", "lone surrogate in the preferences", "another game saving to the folder" };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void AHostileFileIsToldAndTheGameStartsAndPlays(string what)
    {
        using var scratch = new ScratchFolder("barrel-deck-window-");
        string dir = scratch.Path;
        string assets = Path.Combine(dir, "Assets");
        CopyTree(Path.Combine(GameWindow.RepoRoot, "src", "Game", "Assets"), assets);
        string sprites = Path.Combine(assets, "Sprites");
        string manifest = Path.Combine(sprites, "atlas.json");
        string warning;
        bool notice = true;
        System.Diagnostics.Process? holder = null;
        switch (what)
        {
            case "another game saving to the folder":
                // The lock a saving game holds on the folder, held here by flock(1) instead.
                Directory.CreateDirectory(Path.Combine(dir, "config"));
                holder = HoldFolderLock(Path.Combine(dir, "config"));
                warning = "another Barrel Deck is using";
                break;
            case "atlas image a FIFO":
                MakeFifo(Path.Combine(sprites, "atlas.dds.gz"));
                warning = "is not a regular file); sprites are drawn as plain shapes";
                break;
            case "font a FIFO":
                MakeFifo(Path.Combine(assets, "Fonts", "LeckerliOne-Regular.ttf"));
                warning = "LeckerliOne-Regular.ttf cannot be read (it is not a regular file)";
                notice = false;
                break;
            case "half the sprites gone from the manifest":
            {
                var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(manifest))!;
                var all = json["sprites"]!.AsObject();
                foreach (var name in all.Select(kv => kv.Key).Where((_, i) => i % 2 == 1).ToList()) all.Remove(name);
                File.WriteAllText(manifest, json.ToJsonString());
                warning = "sprites are drawn as plain shapes";
                break;
            }
            case "rectangles outside the image":
                File.WriteAllText(manifest, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(manifest), "\"x\": (\\d+)", "\"x\": 9$1"));
                warning = "sprites lie outside it";
                break;
            default:
                Directory.CreateDirectory(Path.Combine(dir, "config"));
                File.WriteAllText(Path.Combine(dir, "config", "preferences.json"), """
                    { "version": 1, "values": {
                      "\ud800": { "type": "int", "value": 1 },
                      "barrelRecord": { "type": "int", "value": 4321 } } }
                    """);
                warning = "1 of the entries in";
                notice = false;
                break;
        }

        GameWindow.Session s;
        try
        {
            s = GameWindow.Run(GameWindow.StartGame + """
                shot
                kill -0 $GAME && echo "still running"
                """, dir, environment: new Dictionary<string, string?> { ["BARREL_DECK_ASSETS_DIR"] = assets });
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
            if (holder != null)
            {
                holder.Kill();
                holder.WaitForExit();
                holder.Dispose();
            }
        }

        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        Assert.Contains("still running", s.Output, StringComparison.Ordinal);
        Assert.Single(s.Log.Split('\n'), l => l.Contains("[warn]", StringComparison.Ordinal) && l.Contains(warning, StringComparison.Ordinal));
        var screen = new GameWindow.Region(s.Screenshots()[^1], 0, 0, 1280, 40);
        int dark = 0;
        for (int x = 0; x < 1280; x += 2)
            for (int y = 2; y < 36; y += 2)
                if (screen[x, y].R + screen[x, y].G + screen[x, y].B < 150) dark++;
        Assert.True(notice == dark > 640 * 17 / 2, $"{dark} dark pixels along the top, a notice {(notice ? "wanted" : "not wanted")}");
        if (what == "lone surrogate in the preferences") Assert.Contains("the other 1 are kept", s.Log, StringComparison.Ordinal);
    }

    /// <summary>Starts flock(1) holding <paramref name="folder"/>'s lock and returns once it holds it.</summary>
    private static System.Diagnostics.Process HoldFolderLock(string folder)
    {
        // The holder waits for the lock (the probes below take it for a moment while they look).
        var holder = System.Diagnostics.Process.Start("flock", [folder, "sleep", "300"]);
        for (int i = 0; i < 500; i++)
        {
            using var probe = System.Diagnostics.Process.Start("flock", ["-n", folder, "true"]);
            probe.WaitForExit();
            if (probe.ExitCode != 0) return holder;
            Assert.False(holder.HasExited, "flock did not take the folder's lock");
            Thread.Sleep(20);
        }
        holder.Kill();
        Assert.Fail("flock did not take the folder's lock in ten seconds");
        return holder;
    }

    private static void MakeFifo(string path)
    {
        File.Delete(path);
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static (int R, int G, int B) Commonest(GameWindow.Region screen, int top, int bottom)
    {
        // Counts exact colours, so the winner needs only more samples than any other shade, not a
        // majority.
        var counts = new Dictionary<(int, int, int), int>();
        for (int y = top; y < bottom; y += 3)
            for (int x = 0; x < 1100; x += 3)
                counts[screen[x, y]] = counts.GetValueOrDefault(screen[x, y]) + 1;
        return counts.MaxBy(kv => kv.Value).Key;
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
