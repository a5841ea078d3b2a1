namespace Velzo.Engine.Serialization;

/// <summary>Makes a non-public field part of an object's stored field set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field or property out of the stored field set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DontSerializeAttribute : Attribute
{
}
