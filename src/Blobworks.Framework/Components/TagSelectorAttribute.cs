/// <summary>
/// Marks a string field as a scene tag, so an editor offers the project's tags for it (or its plain tag
/// field with <see cref="UseDefaultTagFieldDrawer"/>). Nothing reads it at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TagSelectorAttribute : Attribute
{
    public bool UseDefaultTagFieldDrawer = false;
}
