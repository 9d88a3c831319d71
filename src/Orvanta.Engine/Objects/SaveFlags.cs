namespace Orvanta.Engine.Objects;

/// <summary>Marks that keep an object out of saved scenes and the tree view.</summary>
[Flags]
public enum SaveFlags
{
    None = 0,
    HiddenInTree = 0x01,
    HiddenInDetails = 0x02,
    NotSavedInEditor = 0x04,
    NotEditable = 0x08,
    NotSavedInBuild = 0x10,
    KeptWhenUnreferenced = 0x20,

    /// <summary>The three do-not-save marks together (0x34).</summary>
    NeverSaved = NotSavedInEditor | NotSavedInBuild | KeptWhenUnreferenced,

    /// <summary>Hidden and never saved (0x3d).</summary>
    HiddenNeverSaved = HiddenInTree | NeverSaved | NotEditable,
}
