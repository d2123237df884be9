namespace VortanSerialization;

/// <summary>The saved ownership state of one catalogue weapon; its index in the list equals its skin ID.</summary>
public sealed class WeaponDataSave
{
    /// <summary>The weapon's skin ID (its index in the catalogue).</summary>
    public int SkinID;

    /// <summary>Ownership state.</summary>
    public WeaponState WeaponState;

    /// <summary>An entry for skin <paramref name="skinId"/> in <paramref name="state"/>.</summary>
    public WeaponDataSave(int skinId, WeaponState state)
    {
        SkinID = skinId;
        WeaponState = state;
    }

    /// <summary>Replaces the state.</summary>
    public void SetState(WeaponState state) => WeaponState = state;

    /// <inheritdoc />
    public override string ToString() => $"{SkinID}:{WeaponState}";
}
