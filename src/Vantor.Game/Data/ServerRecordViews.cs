using System.Collections;

namespace Vantor.Game.Data;

/// <summary>The version record as the runtime data keeps it.</summary>
public interface IVersionRecord
{
    string Version { get; }
    string AssetLink { get; }
    string InfoLink { get; }
}

/// <summary>The login record as the runtime data applies it.</summary>
public interface ILoginRecord
{
    /// <summary>World time of the login (Unix seconds).</summary>
    long WorldUnixTime { get; }

    /// <summary>The account's language key.</summary>
    string? LanguageKey { get; }

    IReadOnlyList<CharacterInfo>? Characters { get; }
    IReadOnlyList<ItemInfo>? Items { get; }
    IReadOnlyList<MaterialInfo>? Materials { get; }
}

/// <summary>The information record as the runtime data and the library use it.</summary>
public interface IInfoRecord
{
    StageResponse? Stages { get; }

    /// <summary>The gacha machines.</summary>
    IList? Gachapons { get; }

    /// <summary>Replaces the held announcements with a freshly requested list.</summary>
    void StoreAnnouncements(object? announcementList);

    /// <summary>The server-pushed edits of the device store.</summary>
    IReadOnlyList<SaveDataUpdate?>? SaveDataUpdates => null;

    /// <summary>The pool drawn when a money advert has been watched.</summary>
    RewardPool? MoneyAds => null;
}
