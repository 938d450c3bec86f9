using Vantor.Game.Data;

namespace Vantor.Game.Progression;

/// <summary>The login record, built on the device at each login from the store and the world time: the account
/// and the owned characters, items and materials. The runtime data takes it over.</summary>
public class LoginResponse : ILoginRecord
{
    public WorldTimeResponse worldTime = new();
    public Account account = new();
    /// <summary>Left empty by the login.</summary>
    public List<Chapter> chapters = new();
    public List<CharacterInfo> characters = new();
    public List<ItemInfo> items = new();
    public List<MaterialInfo> materials = new();

    long ILoginRecord.WorldUnixTime => worldTime.unixtime;
    string? ILoginRecord.LanguageKey => account.languageKey;
    IReadOnlyList<CharacterInfo>? ILoginRecord.Characters => characters;
    IReadOnlyList<ItemInfo>? ILoginRecord.Items => items;
    IReadOnlyList<MaterialInfo>? ILoginRecord.Materials => materials;

    /// <summary>The record of a login at <paramref name="worldTime"/>; null (nothing written) when the game
    /// configuration is not loaded.</summary>
    public static LoginResponse? GetLoginMessage(WorldTimeResponse worldTime)
    {
        ArgumentNullException.ThrowIfNull(worldTime);
        long now = worldTime.unixtime;
        var account = AccountController.BuildAccount(now);
        if (account == null) return null;
        return new LoginResponse
        {
            worldTime = worldTime,
            account = account,
            characters = PlayerData.RebuildOwned(),
            items = ItemData.RebuildOwned(now),
            materials = ResourceLibrary.gotMaterialIds.Distinct()
                .Select(id => new MaterialInfo { id = id, amount = ResourceLibrary.GetMaterialAmount(id) })
                .ToList(),
        };
    }
}
