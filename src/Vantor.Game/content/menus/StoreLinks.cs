using Vantor.Ads;
using Vantor.Core;

namespace Vantor.Content;

/// <summary>
/// The about screen's store link table: one row per edition and store of the maker's catalogue. The addresses are
/// deployment settings, <c>StoreLinks:&lt;Platform&gt;:&lt;Game&gt;</c> in vantor.json; a row without one opens nothing.
/// </summary>
public static class StoreLinks
{
    public const string Section = "StoreLinks";

    private static readonly (Platform Platform, Game Game, string Title)[] Table =
    {
        (Platform.iOS, Game.Solmara, "Vantor - Solmara"),
        (Platform.iOS, Game.Vaultrix, "Vantor - Vaultrix"),
        (Platform.iOS, Game.Cindral, "Vantor - Cindral"),
        (Platform.iOS, Game.Apexa, "Vantor Apexa"),
        (Platform.Android, Game.Solmara, "Vantor - Solmara"),
        (Platform.Android, Game.Vaultrix, "Vantor - Vaultrix"),
        (Platform.Android, Game.Cindral, "Vantor - Cindral"),
        (Platform.Amazon, Game.Solmara, "Vantor - Solmara"),
        (Platform.Amazon, Game.Vaultrix, "Vantor - Vaultrix"),
        (Platform.Amazon, Game.Cindral, "Vantor - Cindral"),
    };

    /// <summary>The configuration key of a row's address.</summary>
    public static string Key(Platform platform, Game game) => Section + ":" + platform + ":" + game;

    /// <summary>The table's rows with their addresses from the configuration.</summary>
    public static StoreLinkInfo[] Rows() => Table.Select(row => new StoreLinkInfo
    {
        targetPlatform = row.Platform,
        targetGame = row.Game,
        gameName = row.Title,
        gameIcon = Icons.For(row.Game),
        linkUrl = VantorConfig.Current.Get(Key(row.Platform, row.Game)) ?? string.Empty,
    }).ToArray();

    /// <summary>Small flat icons in each edition's colour.</summary>
    private static class Icons
    {
        public static Engine.UI.Texture For(Game game) => game switch
        {
            Game.Solmara => Engine.UI.Texture.Solid(8, 8, 240, 200, 110),
            Game.Vaultrix => Engine.UI.Texture.Solid(8, 8, 150, 160, 175),
            Game.Cindral => Engine.UI.Texture.Solid(8, 8, 110, 150, 200),
            _ => Engine.UI.Texture.Solid(8, 8, 200, 110, 110),
        };
    }
}
