using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>One weather at a time over the scene: sunshine over the menu's islands; in a game, snow
/// and rain (the water drops, while the player keeps them on; rain first) take turns every
/// <see cref="spellSeconds"/> of game time, and time frozen always brings snow. Rain and snow grey the
/// sky a little, so the sun is not blazing through them. Whatever falls starts from the top of what
/// the camera shows.</summary>
public sealed class Weather : Component, IFrameStep
{
    public enum Kind { Sun, Snow, Rain }

    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public BoxGenerator boxGenerator = null!;
    [SceneRef] public Camera camera = null!;
    [SceneRef] public WaterDrops drops = null!;
    /// <summary>The sky's pictures (the composed sky and the sky above it in a tall window), greyed together.</summary>
    public SpriteRenderer[] skies = [];

    /// <summary>The sky's colour under rain or snow.</summary>
    public Rgba overcast = new(0.95f, 0.96f, 0.98f);

    /// <summary>Game seconds of each spell of snow or rain in a game.</summary>
    public float spellSeconds = 30;

    /// <summary>World units above the top of the view where snow and drops are born.</summary>
    public float aboveView = 0.4f;

    public Kind Now { get; private set; } = Kind.Sun;

    private ParticleEffect Snow => boxGenerator.snowPartcileSystem;
    private float _fittedTop = float.NaN;
    private float _dropsDepth;
    private float _inGame;

    protected override void OnFirstFrame()
    {
        // The drops fall only while the player's switch is on, and only in rain.
        var playerSwitch = drops.SpawnSwitch;
        drops.SpawnSwitch = () => Now == Kind.Rain && (playerSwitch?.Invoke() ?? true);
        _dropsDepth = drops.AreaMax.Y - drops.AreaMin.Y;
        Apply(Pick(), force: true);
    }

    public void OnFrame()
    {
        _inGame = uiActions.mainMenu ? 0 : _inGame + Scene.Clock.DeltaTime;
        var kind = Pick();
        if (kind != Now) Apply(kind, force: false);
        float top = camera.Center.Y + camera.OrthographicSize + aboveView;
        if (top != _fittedTop) FitToView(top);
    }

    private Kind Pick()
    {
        if (uiActions.mainMenu) return Kind.Sun;
        bool frozen = boxGenerator.freezeTimeMultiplayer > 1;
        bool rainSpell = (int)(_inGame / spellSeconds) % 2 == 0;
        return !frozen && rainSpell && Defaults.waterEffectsValue() ? Kind.Rain : Kind.Snow;
    }

    private void Apply(Kind kind, bool force)
    {
        Now = kind;
        if (kind == Kind.Snow) { if (force || !Snow.IsEmitting) Snow.Play(); }
        // At the start no flake of the snow's warm-up is left in the sunshine; later a spell's last
        // flakes finish their fall.
        else Snow.Stop(clear: force);
        foreach (var sky in skies) sky.Color = kind == Kind.Sun ? Rgba.White : overcast;
    }

    private void FitToView(float top)
    {
        _fittedTop = top;
        var t = Snow.Owner.Transform;
        t.Position = new Vector3(t.Position.X, top, t.Position.Z);
        drops.AreaMin = drops.AreaMin with { Y = top };
        drops.AreaMax = drops.AreaMax with { Y = top + _dropsDepth };
    }
}
