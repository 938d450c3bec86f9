namespace Vantor.Game.Data;

/// <summary>The game configuration, a content asset.</summary>
public partial class GameConfig
{
    /// <summary>Address format of the version record; {0} = the installed version joined with "_".</summary>
    public string versionUrl = "";
    public string sitUrl = "";
    /// <summary>Hour (0-23, game time UTC+8) at which a new login day begins.</summary>
    public int newDayClock;
    public int maxStamina;
    /// <summary>Seconds to regain one stamina point.</summary>
    public int staminaRecoverTime;
    public float moveCoeff;
    public int continueDiamond;
    public int formationQuota;
    /// <summary>Diamonds per minute of remaining recharge for an instant recharge.</summary>
    public int itemQuickRecovery;
    public float itemRarityCoeff;
    public string newbieName = "";
    public int newbieMoney;
    public int newbieDiamond;
    public List<CharacterInfo>? newbieCharacters;
    public List<ItemInfo>? newbieItems;
    public List<MaterialInfo>? newbieMaterials;
    public List<Formation>? newbieFormations;
}

public class CharacterInfo
{
    public int id;
    public int level;
}

public class ItemInfo
{
    public int id;
    public int power;
    public int level;
    /// <summary>Unix seconds in decimal.</summary>
    public string fullPowerTime = "";
    public bool isRecharging;
    public int amount;
}

public class MaterialInfo
{
    public int id;
    public int amount;
}

/// <summary>Advert quotas of the information record.</summary>
public class GeneralConfig
{
    public int staminaRecoveryAdsQuota;
    public int moneyAdsQuota;
}
