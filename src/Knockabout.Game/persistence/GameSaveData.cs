namespace VortanSerialization;

/// <summary>The player's progress, kept in "/SaveData.json". Field order is the order of the file's keys.</summary>
public sealed class GameSaveData : BaseSaveData
{
    /// <summary>Tutorial levels passed, at most the number of tutorial levels.</summary>
    public int tutorialLevel;

    /// <summary>Starting levels passed, at most their number; negative while tutorial levels remain.</summary>
    public int startingLevel;

    /// <summary>0-based index of the level being played over the whole run of the game; never negative.</summary>
    public int overallLevel;

    /// <summary>Skin ID of the weapon in the player's hands (the tried-on one during a shop try-on).</summary>
    public int currentWeaponID;

    /// <summary>Money per currency, at most one entry each, in the order the currencies were first touched.</summary>
    public List<CurrencyData> Currencies = [];

    /// <summary>One entry per catalogue weapon, in catalogue order.</summary>
    public List<WeaponDataSave> WeaponData = [];
}
