namespace CoreScript.MissionAndItems;

/// <summary>Marks an enumeration field that holds a set of values as a bit mask (bit n stands for value n).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute
{
}
