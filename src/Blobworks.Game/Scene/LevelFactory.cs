using Blobworks.Game.Content;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Scene;

/// <summary>Makes level templates with the game scene's own looks and living decorations, for levels rebuilt from changed content.</summary>
public sealed class LevelFactory : Component
{
    public Look look;
    public LivingWorld living;

    public Template For(LevelContent level) => LevelTemplates.For(level, look, living);
}
