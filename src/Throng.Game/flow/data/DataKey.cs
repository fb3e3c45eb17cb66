namespace Managers.Data;

/// <summary>Keys of the save store.</summary>
public static class DataKey
{
    public const string Progress = "Progress";
}
