namespace Quill.Save;

/// <summary>What <see cref="Quill.Helpers.SaveUtility.Load{T}"/> found at a save file's path.</summary>
public enum SaveLoadResult
{
    /// <summary>The record was read.</summary>
    Loaded,
    /// <summary>There is no file: a new player.</summary>
    Missing,
    /// <summary>The file held something else; it was moved aside and may be replaced.</summary>
    NotASave,
    /// <summary>The file could not be read and stays where it is; it must not be written over in this run.</summary>
    Unreadable,
}
