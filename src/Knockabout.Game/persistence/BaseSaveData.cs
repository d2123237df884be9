namespace VortanSerialization;

/// <summary>The base of the two records kept in a file of their own.</summary>
public abstract class BaseSaveData
{
}
