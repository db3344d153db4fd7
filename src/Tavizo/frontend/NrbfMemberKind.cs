namespace Tavizo.Frontend;

/// <summary>The member kinds the save files use.</summary>
public enum NrbfMemberKind
{
    Int32,
    Boolean,
    Byte,
    Text,
}
