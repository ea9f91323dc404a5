using System.Collections.Frozen;
using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>The fields of an event's data that the client reads, whatever their spelling: relays
/// built on the connector libraries write them in camelCase (<c>repeatCount</c>), bridges written in
/// other languages in snake_case (<c>repeat_count</c>), and some use the names of the platform's own
/// messages (<c>nickName</c>, <c>displayId</c>). What a field means depends on where it stands
/// (<c>id</c> in a gift object is the gift's, in a user the viewer's): the parser decides that.</summary>
internal enum LiveField
{
    None, MessageId, Common, User, UniqueId, DisplayId, Nickname, UserId, Id,
    LikeCount, Count, TotalLikeCount, Total, Comment,
    GiftName, Name, GiftId, GiftType, Type, DiamondCount, RepeatCount, RepeatEnd, Streaking, Streakable,
    GiftDetails, Gift, ExtendedGiftInfo, Reason,
}

internal static class LiveFieldNames
{
    private const int LongestName = 32;

    private static readonly FrozenDictionary<string, LiveField>.AlternateLookup<ReadOnlySpan<char>> s_lookup =
        new Dictionary<string, LiveField>(StringComparer.Ordinal)
        {
            ["msgId"] = LiveField.MessageId, ["msg_id"] = LiveField.MessageId,
            ["common"] = LiveField.Common,
            ["user"] = LiveField.User,
            ["uniqueId"] = LiveField.UniqueId, ["unique_id"] = LiveField.UniqueId,
            ["displayId"] = LiveField.DisplayId, ["display_id"] = LiveField.DisplayId,
            ["nickname"] = LiveField.Nickname, ["nickName"] = LiveField.Nickname, ["nick_name"] = LiveField.Nickname,
            ["userId"] = LiveField.UserId, ["user_id"] = LiveField.UserId,
            ["id"] = LiveField.Id,
            ["likeCount"] = LiveField.LikeCount, ["like_count"] = LiveField.LikeCount,
            ["count"] = LiveField.Count, ["likes"] = LiveField.Count,
            ["totalLikeCount"] = LiveField.TotalLikeCount, ["total_like_count"] = LiveField.TotalLikeCount,
            ["totalLikes"] = LiveField.TotalLikeCount, ["total_likes"] = LiveField.TotalLikeCount,
            ["total"] = LiveField.Total,
            ["comment"] = LiveField.Comment,
            ["giftName"] = LiveField.GiftName, ["gift_name"] = LiveField.GiftName,
            ["name"] = LiveField.Name,
            ["giftId"] = LiveField.GiftId, ["gift_id"] = LiveField.GiftId,
            ["giftType"] = LiveField.GiftType, ["gift_type"] = LiveField.GiftType,
            ["type"] = LiveField.Type,
            ["diamondCount"] = LiveField.DiamondCount, ["diamond_count"] = LiveField.DiamondCount,
            ["repeatCount"] = LiveField.RepeatCount, ["repeat_count"] = LiveField.RepeatCount,
            ["repeatEnd"] = LiveField.RepeatEnd, ["repeat_end"] = LiveField.RepeatEnd,
            ["streaking"] = LiveField.Streaking,
            ["streakable"] = LiveField.Streakable,
            ["giftDetails"] = LiveField.GiftDetails, ["gift_details"] = LiveField.GiftDetails,
            ["gift"] = LiveField.Gift,
            ["extendedGiftInfo"] = LiveField.ExtendedGiftInfo, ["extended_gift_info"] = LiveField.ExtendedGiftInfo,
            ["reason"] = LiveField.Reason, ["message"] = LiveField.Reason, ["info"] = LiveField.Reason, ["roomId"] = LiveField.Reason,
        }.ToFrozenDictionary(StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The field the reader's property name stands for (escapes read); allocates nothing.</summary>
    public static LiveField Of(ref Utf8JsonReader r)
    {
        if (r.ValueSpan.Length > LongestName * 6) return LiveField.None;
        Span<char> name = stackalloc char[LongestName * 6];
        int n = r.CopyString(name);
        return s_lookup.TryGetValue(name[..n], out var field) ? field : LiveField.None;
    }
}
