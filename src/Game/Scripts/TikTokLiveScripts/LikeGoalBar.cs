using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The like goal's bar: the show's goal label and how far the room's likes have come
/// toward the next goal, shown while connected, off the menu, when the show has a goal and the
/// streamer switched it on. The caption is written only when the count shown changes.</summary>
public sealed class LikeGoalBar : Component, IFrameStep
{
    [SceneRef] public StreamerShow show = null!;
    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public SceneObject bar = null!;
    [SceneRef] public UiElement fill = null!;
    [SceneRef] public TextLabel caption = null!;
    /// <summary>The fill's width when the goal is reached, in canvas pixels.</summary>
    public float fullWidth = 300;

    private ulong _shownLikes = ulong.MaxValue;
    private LikeGoal? _shownGoal;

    public void OnFrame()
    {
        var goal = show.current.LikeGoal;
        bool visible = goal is not null && show.likeGoalOn && !uiActions.mainMenu && SharedLiveClient.Get(Scene).IsConnected;
        if (bar.ActiveSelf != visible) bar.SetActive(visible);
        if (!visible) return;
        ulong toward = show.likesTowardGoal;
        if (toward == _shownLikes && ReferenceEquals(goal, _shownGoal)) return;
        _shownLikes = toward;
        _shownGoal = goal;
        fill.Size = fill.Size with { X = fullWidth * (float)toward / goal!.Likes };
        caption.Text = string.Create(CultureInfo.InvariantCulture, $"{goal.Label}: {toward:N0} / {goal.Likes:N0}");
    }
}
