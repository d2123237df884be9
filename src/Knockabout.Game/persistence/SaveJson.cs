using System.Globalization;
using System.Text;
using System.Text.Json;

namespace VortanSerialization;

/// <summary>
/// The JSON form of the two save records, written and read by hand so the files keep their exact
/// key order and number form: compact, enumerations as integers, amounts always with a decimal
/// point or exponent (25 is written 25.0). The reader accepts any JSON number for an amount, and
/// an integral one (3 or 3.0) for an integer. Missing keys keep their initial values; keys are
/// case-sensitive and unknown keys are ignored.
/// </summary>
internal static class SaveJson
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = false };

    public static string Write(GameSaveData data)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("tutorialLevel", data.tutorialLevel);
            w.WriteNumber("startingLevel", data.startingLevel);
            w.WriteNumber("overallLevel", data.overallLevel);
            w.WriteNumber("currentWeaponID", data.currentWeaponID);
            w.WriteStartArray("Currencies");
            foreach (var c in data.Currencies ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("CurrencyType", (int)c.CurrencyType);
                w.WritePropertyName("Amount");
                w.WriteRawValue(FormatAmount(c.Amount), skipInputValidation: true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("WeaponData");
            foreach (var weapon in data.WeaponData ?? [])
            {
                if (weapon == null)
                {
                    continue;
                }
                w.WriteStartObject();
                w.WriteNumber("SkinID", weapon.SkinID);
                w.WriteNumber("WeaponState", (int)weapon.WeaponState);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static string Write(SettingsSaveData data)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteBoolean("SoundEnabled", data.SoundEnabled);
            w.WriteBoolean("MusicEnabled", data.MusicEnabled);
            w.WriteBoolean("VibrationsEnabled", data.VibrationsEnabled);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Shortest text that reads back as the same double, with ".0" added to whole numbers. A value
    /// that is not finite has no JSON form and is written as 0.0 (the store never lets one in).
    /// </summary>
    public static string FormatAmount(double amount)
    {
        if (!double.IsFinite(amount))
        {
            return "0.0";
        }
        var s = amount.ToString("R", CultureInfo.InvariantCulture);
        return s.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? s + ".0" : s;
    }

    /// <summary>
    /// Parses a progress file. Null when the text is not a JSON object. <paramref name="rejected"/>
    /// names the first value that was present but could not be used (it kept its initial value).
    /// </summary>
    public static GameSaveData? ReadGame(string text, out string? rejected)
    {
        rejected = null;
        using var doc = TryParse(text);
        if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        try
        {
            return ReadGameRecord(doc.RootElement, ref rejected);
        }
        catch (InvalidOperationException)
        {
            // a name escaped as half a surrogate pair ("\ud800") parses, but cannot be read as text
            return null;
        }
    }

    private static GameSaveData ReadGameRecord(JsonElement root, ref string? rejected)
    {
        var data = new GameSaveData();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "tutorialLevel":
                    ReadInt(p, ref data.tutorialLevel, ref rejected);
                    break;
                case "startingLevel":
                    ReadInt(p, ref data.startingLevel, ref rejected);
                    break;
                case "overallLevel":
                    ReadInt(p, ref data.overallLevel, ref rejected);
                    break;
                case "currentWeaponID":
                    ReadInt(p, ref data.currentWeaponID, ref rejected);
                    break;
                case "Currencies":
                    data.Currencies = ReadCurrencies(p, ref rejected);
                    break;
                case "WeaponData":
                    data.WeaponData = ReadWeapons(p, ref rejected);
                    break;
            }
        }
        return data;
    }

    /// <summary>Parses a settings file; see <see cref="ReadGame"/>.</summary>
    public static SettingsSaveData? ReadSettings(string text, out string? rejected)
    {
        rejected = null;
        using var doc = TryParse(text);
        if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        try
        {
            return ReadSettingsRecord(doc.RootElement, ref rejected);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static SettingsSaveData ReadSettingsRecord(JsonElement root, ref string? rejected)
    {
        var data = new SettingsSaveData();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "SoundEnabled":
                    ReadBool(p, ref data.SoundEnabled, ref rejected);
                    break;
                case "MusicEnabled":
                    ReadBool(p, ref data.MusicEnabled, ref rejected);
                    break;
                case "VibrationsEnabled":
                    ReadBool(p, ref data.VibrationsEnabled, ref rejected);
                    break;
            }
        }
        return data;
    }

    private static JsonDocument? TryParse(string text)
    {
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static List<CurrencyData> ReadCurrencies(JsonProperty p, ref string? rejected)
    {
        var list = new List<CurrencyData>();
        if (p.Value.ValueKind != JsonValueKind.Array)
        {
            rejected ??= p.Name;
            return list;
        }
        foreach (var item in p.Value.EnumerateArray())
        {
            var type = -1;
            var amount = 0.0;
            if (item.ValueKind == JsonValueKind.Object
                && item.TryGetProperty("CurrencyType", out var t) && TryInt(t, out type) && Enum.IsDefined((CurrencyType)type)
                && item.TryGetProperty("Amount", out var a) && a.ValueKind == JsonValueKind.Number && a.TryGetDouble(out amount) && double.IsFinite(amount))
            {
                list.Add(new CurrencyData((CurrencyType)type, amount));
            }
            else
            {
                rejected ??= "Currencies";
            }
        }
        return list;
    }

    private static List<WeaponDataSave> ReadWeapons(JsonProperty p, ref string? rejected)
    {
        var list = new List<WeaponDataSave>();
        if (p.Value.ValueKind != JsonValueKind.Array)
        {
            rejected ??= p.Name;
            return list;
        }
        foreach (var item in p.Value.EnumerateArray())
        {
            // an entry keeps its place even when a field is damaged, so list index and skin ID stay paired
            var entry = new WeaponDataSave(list.Count, WeaponState.Lock);
            if (item.ValueKind != JsonValueKind.Object)
            {
                rejected ??= "WeaponData";
            }
            else
            {
                if (item.TryGetProperty("SkinID", out var id))
                {
                    if (TryInt(id, out var skin))
                    {
                        entry.SkinID = skin;
                    }
                    else
                    {
                        rejected ??= "SkinID";
                    }
                }
                if (item.TryGetProperty("WeaponState", out var st))
                {
                    if (TryInt(st, out var state) && Enum.IsDefined((WeaponState)state))
                    {
                        entry.WeaponState = (WeaponState)state;
                    }
                    else
                    {
                        rejected ??= "WeaponState";
                    }
                }
            }
            list.Add(entry);
        }
        return list;
    }

    private static void ReadInt(JsonProperty p, ref int field, ref string? rejected)
    {
        if (TryInt(p.Value, out var v))
        {
            field = v;
        }
        else
        {
            rejected ??= p.Name;
        }
    }

    private static void ReadBool(JsonProperty p, ref bool field, ref string? rejected)
    {
        switch (p.Value.ValueKind)
        {
            case JsonValueKind.True:
                field = true;
                break;
            case JsonValueKind.False:
                field = false;
                break;
            default:
                rejected ??= p.Name;
                break;
        }
    }

    private static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        if (e.TryGetInt32(out value))
        {
            return true;
        }
        // 3.0 is the same integer as 3
        if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }
}
