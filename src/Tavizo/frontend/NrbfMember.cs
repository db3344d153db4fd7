namespace Tavizo.Frontend;

/// <summary>One member of a saved record: its name, its kind and its value.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, object? Value)
{
    public static NrbfMember Int32(string name, int value) => new(name, NrbfMemberKind.Int32, value);
    public static NrbfMember Boolean(string name, bool value) => new(name, NrbfMemberKind.Boolean, value);
    public static NrbfMember Byte(string name, byte value) => new(name, NrbfMemberKind.Byte, value);
    public static NrbfMember Text(string name, string? value) => new(name, NrbfMemberKind.Text, value);
}
