using System.Numerics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Game.Tests;

/// <summary>The real main scene, stepped headless at 60 frames a second with a seeded random. It opens
/// on the main menu; unless <paramref name="play"/> is false, the first frame is followed by Play.</summary>
internal sealed class GameScene
{
    public GameScene(ulong seed = 1, IReadOnlyList<string>? arguments = null, bool play = true)
    {
        Run = new SceneRunner(scene =>
        {
            if (arguments != null) scene.SetService(new LaunchArguments(arguments));
            // Text from outside the game measured by the shaper that draws it in the window.
            scene.SetService<ITextMeasure>(new OutsideTextMeasure(Path.Combine(AppPaths.AssetsDirectory, "Fonts"), scene.Log, waitForFonts: true));
            MainScene.Build(scene);
        }, seed);
        Field = Run.Scene.Find("BoxGenerator")!.GetComponent<BoxGenerator>()!;
        Ui = Run.Scene.Find("UIActions")!.GetComponent<UIActions>()!;
        Hero = Run.Scene.Find("Character")!;
        Run.Step();
        // The start-up restores the vibration switch, which vibrates once; tests see only their own.
        ((RecordingHaptics)Run.Scene.RequireService<IHaptics>()).Clear();
        if (play) StartGame();
    }

    /// <summary>Presses Play on the main menu, as a click on the button would.</summary>
    public void StartGame() => Ui.playOnClick();

    /// <summary>The main scene with a game running: the one place that gets past the menu.</summary>
    public static GameScene Playing(ulong seed = 1, IReadOnlyList<string>? arguments = null)
    {
        var g = new GameScene(seed, arguments, play: true);
        Assert.False(g.Ui.mainMenu, "the scene opened on the menu: press Play here");
        return g;
    }

    public SceneRunner Run { get; }

    public BoxGenerator Field { get; }

    public UIActions Ui { get; }

    /// <summary>The hero's object ("Character").</summary>
    public SceneObject Hero { get; }

    /// <summary>Stands the hero on the deck right of the grid, against the wall, where no barrel can reach it.</summary>
    public void MoveHeroOffTheGrid()
    {
        float walkRight = Run.Scene.Find("GameUIPanel")!.GetComponent<HudLayout>()!.WalkRight;
        Hero.Transform.Position = new Vector3(walkRight - MainScene.HeroSize.X / 2, MainScene.DeckTop + MainScene.HeroSize.Y / 2, 0);
    }

    public float Dt => (float)Run.FrameSeconds;

    public Cell Cell(int column, int row) => Field.cells[row][column];

    /// <summary>Puts a pooled barrel at rest in the cell.</summary>
    public SceneObject Place(int column, int row)
    {
        var b = Field.barrelsObjectPool.GetPooledObject()!;
        b.Transform.Position = Field.getPosition(column, row);
        Field.cells[row][column].box = b;
        return b;
    }

    /// <summary>Puts a pooled barrel into the cell's assignment, at a given position.</summary>
    public SceneObject PlaceAt(int column, int row, Vector3 position)
    {
        var b = Place(column, row);
        b.Transform.Position = position;
        return b;
    }

    public int BarrelsInGrid()
    {
        int n = 0;
        foreach (var row in Field.cells) foreach (var c in row) if (c.box != null) n++;
        return n;
    }

    /// <summary>Slows the field by <paramref name="multiplier"/> as a time freeze would; the screens
    /// controller puts the multiplier back to 1 in every frame without a freeze running.</summary>
    public void Freeze(float multiplier)
    {
        Ui.freezeTimeDuration = 1e9f;
        Field.freezeTimeMultiplayer = multiplier;
    }

    /// <summary>Stops spawning for the rest of the test.</summary>
    public void HoldSpawner() => Field.timeLeft = 1e9f;
}
