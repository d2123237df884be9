using Knockabout.Platform.Storage;
using VortanSerialization;

namespace Knockabout.CrashProbe;

/// <summary>
/// The records the probe writes for each sequence number: one function of the number, so a
/// reader can tell which number a loaded record carries and whether it is that record whole.
/// Sizes change with the number (weapon list, currencies, store keys), so a torn write cannot
/// pass for a whole one by luck.
/// </summary>
public static class ProbeRecords
{
    /// <summary>Store key of the sequence number.</summary>
    public const string SeqKey = "probe_seq";

    /// <summary>Store key of a float that follows the number.</summary>
    public const string CoinsKey = "probe_coins";

    /// <summary>Store key of a string that follows the number.</summary>
    public const string NameKey = "probe_name";

    /// <summary>Prefix of the extra keys; record n has n % 5 of them.</summary>
    public const string ExtraPrefix = "probe_extra_";

    /// <summary>How many extra keys record <paramref name="seq"/> holds.</summary>
    public static int ExtraCount(int seq) => seq % 5;

    // Seven of the eight flag patterns: the fresh record's (sound on, music on, vibrations off)
    // is never written, so a fresh record can never pass for a written one.
    private static readonly int[] SettingsPatterns = [0, 1, 2, 4, 5, 6, 7];

    /// <summary>The progress record of <paramref name="seq"/> (its overallLevel is the number).</summary>
    public static GameSaveData Game(int seq)
    {
        var weapons = 3 + seq % 6;
        var current = seq % weapons;
        var data = new GameSaveData
        {
            tutorialLevel = seq % 4,
            startingLevel = seq % 11 - 3,
            overallLevel = seq,
            currentWeaponID = current,
            Currencies = [new CurrencyData(CurrencyType.Soft, seq * 1.25)],
        };
        if (seq % 3 == 0)
        {
            data.Currencies.Add(new CurrencyData(CurrencyType.Hard, seq / 7.0));
        }
        for (var i = 0; i < weapons; i++)
        {
            var state = i == current ? WeaponState.Use : ((seq >> i) & 1) == 1 ? WeaponState.Unlock : WeaponState.Lock;
            data.WeaponData.Add(new WeaponDataSave(i, state));
        }
        return data;
    }

    /// <summary>The settings record of <paramref name="seq"/>: its three flags encode the number modulo 7.</summary>
    public static SettingsSaveData Settings(int seq)
    {
        var bits = SettingsPatterns[seq % SettingsPatterns.Length];
        return new SettingsSaveData { SoundEnabled = (bits & 1) != 0, MusicEnabled = (bits & 2) != 0, VibrationsEnabled = (bits & 4) != 0 };
    }

    /// <summary>The number modulo 7 that a settings record encodes, or -1 for the one pattern never written (the fresh record's).</summary>
    public static int SettingsCode(SettingsSaveData data)
    {
        var bits = (data.SoundEnabled ? 1 : 0) | (data.MusicEnabled ? 2 : 0) | (data.VibrationsEnabled ? 4 : 0);
        return Array.IndexOf(SettingsPatterns, bits);
    }

    /// <summary>Puts the entries of record <paramref name="seq"/> into <paramref name="store"/> (not flushed).</summary>
    public static void FillStore(KeyValueStore store, int seq)
    {
        store.SetInt(SeqKey, seq);
        store.SetFloat(CoinsKey, Coins(seq));
        store.SetString(NameKey, Name(seq));
        for (var j = 0; j < 5; j++)
        {
            if (j < ExtraCount(seq))
            {
                store.SetInt(ExtraPrefix + j, seq * 10 + j);
            }
            else
            {
                store.DeleteKey(ExtraPrefix + j);
            }
        }
    }

    /// <summary>The float of record <paramref name="seq"/>.</summary>
    public static float Coins(int seq) => seq * 0.25f;

    /// <summary>The string of record <paramref name="seq"/>.</summary>
    public static string Name(int seq) => $"record {seq} " + new string('x', seq % 37);
}
