namespace Ragbrawl.Engine.Cloning;

/// <summary>
/// A shared asset (mesh, material, clip, controller, font, configuration record): clones keep the reference
/// instead of copying it. Implement the interface or put the attribute on the class.
/// </summary>
public interface IAsset;

[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class AssetAttribute : Attribute;

/// <summary>A public or internal field that is runtime state after all: clones leave it as their constructor made it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
