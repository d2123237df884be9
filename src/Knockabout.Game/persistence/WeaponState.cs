namespace VortanSerialization;

/// <summary>Ownership state of one weapon of the catalogue.</summary>
public enum WeaponState
{
    /// <summary>Not owned.</summary>
    Lock = 0,

    /// <summary>Owned, not in hand.</summary>
    Unlock = 1,

    /// <summary>Owned and in hand; exactly one weapon has it after the first start.</summary>
    Use = 2,
}
