using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Counts the likes and the gifts that arrived since the stream connection opened, for the
/// stream panel. Events only add to the counts; the label is written in the frame after a change, and
/// only while it is shown, so a flood of likes costs no text per event.</summary>
public sealed class LiveTally : Component, IFrameStep
{
    [SceneRef] public TextLabel label = null!;
    [SceneRef] public HeartEmitter heartEmitter = null!;

    public ulong likes { get; private set; }
    public ulong gifts { get; private set; }

    private bool _dirty = true;

    protected override void OnCreated()
    {
        var client = SharedLiveClient.Get(Scene);
        client.ConnectionOpened += OnOpened;
        client.LikeReceived += OnLike;
        heartEmitter.GiftUnits += OnGiftUnits;
    }

    protected override void OnDestroyed()
    {
        heartEmitter.GiftUnits -= OnGiftUnits;
        if (!SharedLiveClient.Exists) return;
        var client = SharedLiveClient.Get(Scene);
        client.ConnectionOpened -= OnOpened;
        client.LikeReceived -= OnLike;
    }

    public void OnFrame()
    {
        if (!_dirty || !label.Owner.ActiveInHierarchy) return;
        _dirty = false;
        label.Text = string.Create(CultureInfo.InvariantCulture, $"Since connecting: {likes:N0} likes, {gifts:N0} gifts");
    }

    private void OnOpened(object? sender, bool connected)
    {
        likes = 0;
        gifts = 0;
        _dirty = true;
    }

    private void OnLike(object? sender, LiveLike like)
    {
        likes += like.Count;
        _dirty = true;
    }

    private void OnGiftUnits(LiveGift gift, uint units, bool hasEffect)
    {
        gifts += units;
        _dirty = true;
    }
}
