using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Shows its object's sprite only while the camera's view reaches up to a height: scenery
/// that reads right only whole, such as the mainmast, which stands in the field and means a mast
/// only with its yard in view.</summary>
public sealed class ShownInTallView : Component, IFrameStep
{
    [SceneRef] public Camera camera = null!;

    /// <summary>The world height the view's top edge must reach for the sprite to show.</summary>
    public float viewTopFrom;

    private SpriteRenderer? _sprite;

    protected override void OnCreated() => _sprite = Owner.GetComponent<SpriteRenderer>();

    public void OnFrame()
    {
        if (_sprite == null) return;
        bool show = camera.Center.Y + camera.OrthographicSize >= viewTopFrom;
        if (_sprite.Enabled != show) _sprite.Enabled = show;
    }
}
