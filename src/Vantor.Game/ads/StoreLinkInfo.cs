using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Ads;

/// <summary>One row of the store link table: an edition's store page on one platform, with the title and icon of its button.</summary>
[SharedByCopies]
public sealed class StoreLinkInfo
{
    public Platform targetPlatform;
    public Game targetGame;
    public Texture? gameIcon;
    public string gameName = string.Empty;
    public string linkUrl = string.Empty;

    public Platform TargetPlatform => targetPlatform;

    public Game TargetGame => targetGame;

    public Texture? GameIcon => gameIcon;

    public string GameName => gameName;

    public string LinkUrl => linkUrl;
}
