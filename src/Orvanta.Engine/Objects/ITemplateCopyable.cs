namespace Orvanta.Engine.Objects;

/// <summary>
/// A value held by a component field that a template copy must not share: the copier asks it for
/// its own copy, passing the function that maps references into the copied hierarchy.
/// </summary>
public interface ITemplateCopyable
{
    object CopyForTemplate(Func<object?, object?> remap);
}
