namespace Framework;

/// <summary>What a date picker wheel counts.</summary>
public enum ItemType
{
    Year = 0,
    Month = 1,
    Day = 2,
}
