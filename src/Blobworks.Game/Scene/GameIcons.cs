using Blobworks.Platform.Rendering;
using Blobworks.Platform.UI;

namespace Blobworks.Game.Scene;

/// <summary>
/// The game's pictures on screen, painted by the program without image files: the coin, a blob of each
/// pattern, and the named icons ("energy", "capacity", "speed", "pool", "skin", "trophy", "arrow", "plus").
/// </summary>
public static class GameIcons
{
    public static readonly Sprite Coin = new("Coin", SpriteShape.Icon, icon: "coin");

    private static readonly Sprite[] Blobs = Enum.GetValues<SurfacePattern>().Select(p => Sprite.Icon("blob-" + p.ToString().ToLowerInvariant())).ToArray();

    /// <summary>A blob carrying <paramref name="pattern"/> in a darker shade of the image's colour, as the blobs of a type look.</summary>
    public static Sprite Blob(SurfacePattern pattern) => (int)pattern >= 0 && (int)pattern < Blobs.Length ? Blobs[(int)pattern] : Blobs[0];
}
