/// <summary>
/// Every colour of the game, by name: the look's palette first, then the few shades the pictures and the
/// sample ads add. The scene builders and the desktop host's painters take their colours from here; a colour
/// is written as a value nowhere else. A builder may give a palette colour a role name of its own
/// (<c>FillColor = Palette.SkyBlue</c>), never a new value.
/// </summary>
public static class Palette
{
    // ---- background, board and cells ----

    /// <summary>Deep navy: the top of the background gradient and the camera's clear colour.</summary>
    public static readonly Color Background = Color.FromHex("#18203F");
    /// <summary>Indigo: the bottom of the background gradient; raised cards and bands.</summary>
    public static readonly Color Indigo = Color.FromHex("#2A3A6E");
    /// <summary>The board panel, and every panel and popup card.</summary>
    public static readonly Color PanelColor = Color.FromHex("#121833");
    /// <summary>The inner rim of the board panel; quiet buttons and tracks.</summary>
    public static readonly Color Rim = Color.FromHex("#2C386A");
    /// <summary>An empty cell.</summary>
    public static readonly Color CellColor = Color.FromHex("#1F2850");

    // ---- pieces: safe for colour-blind players and distinct in lightness as well as hue ----

    public static readonly Color Orange = Color.FromHex("#E69F00");
    public static readonly Color SkyBlue = Color.FromHex("#56B4E9");
    public static readonly Color BluishGreen = Color.FromHex("#009E73");
    public static readonly Color Yellow = Color.FromHex("#F0E442");
    public static readonly Color Blue = Color.FromHex("#0072B2");
    public static readonly Color Vermillion = Color.FromHex("#D55E00");
    public static readonly Color ReddishPurple = Color.FromHex("#CC79A7");

    /// <summary>The piece colours in the order blocks are coloured by.</summary>
    public static readonly Color[] PieceColors = { Orange, SkyBlue, BluishGreen, Yellow, Blue, Vermillion, ReddishPurple };

    /// <summary>Slate: the blocks of a lost board.</summary>
    public static readonly Color Slate = Color.FromHex("#5B6478");
    /// <summary>Warm white: the highlight over a line about to clear (at 60 %), and the lit blocks.</summary>
    public static readonly Color Highlight = Color.FromHex("#FFF4D6");

    // ---- text and accents ----

    public static readonly Color TextColor = Color.FromHex("#F5F7FF");
    public static readonly Color SecondaryText = Color.FromHex("#AEB7D9");
    /// <summary>Gold: the best score, stars, rewards and the main buttons.</summary>
    public static readonly Color Accent = Color.FromHex("#FFC94A");
    /// <summary>Danger: the bomb's warning, time running low.</summary>
    public static readonly Color Danger = Color.FromHex("#FF5A5F");

    // ---- shades the game adds ----

    /// <summary>The blue-black of dims and soft shadows, always used with an alpha.</summary>
    public static readonly Color Shade = new(0.02f, 0.03f, 0.08f);
    /// <summary>The tutorial's dim over the board.</summary>
    public static readonly Color Dim = Color.FromHex("#05070F");
    /// <summary>The darkest ink: outlines of large titles, sunken text fields.</summary>
    public static readonly Color Ink = Color.FromHex("#0B1024");
    /// <summary>A touch lighter than the rim: the time bar's and its clock's rim, so the empty bar still reads against the background.</summary>
    public static readonly Color RimLight = Color.FromHex("#3F4E8C");
    /// <summary>The pointing hand of the tutorial and the gift box.</summary>
    public static readonly Color Skin = Color.FromHex("#FFE2C4");

    /// <summary>The second and third places' medals on the leaderboards (the first is <see cref="Accent"/>).</summary>
    public static readonly Color Silver = Color.FromHex("#C9D1E8");
    public static readonly Color Bronze = Color.FromHex("#D9935A");
    /// <summary>Pure red: the nickname popup's hint when a name is refused, and "YOU" on the second leaderboard.</summary>
    public static readonly Color PureRed = new(1f, 0f, 0f);

    // ---- details of the painted pictures ----

    /// <summary>The drop shadow under icons, always used with an alpha.</summary>
    public static readonly Color IconShadow = new(0.03f, 0.04f, 0.1f);
    /// <summary>A white block is painted light grey, so a tint keeps its bevel.</summary>
    public static readonly Color WhiteBlockBody = new(0.84f, 0.84f, 0.86f);
    /// <summary>A block's symbol (shapes on blocks) on a white picture the renderer tints: a darker shade of any tint.</summary>
    public static readonly Color EmblemInk = new(0.3f, 0.31f, 0.35f);
    /// <summary>The bomb's ball when no colour is asked for, its fuse and its cap.</summary>
    public static readonly Color BombBody = Color.FromHex("#2E3350");
    public static readonly Color BombFuse = Color.FromHex("#C9A66B");
    public static readonly Color BombCap = Color.FromHex("#8A93B0");
    /// <summary>The outline of the pointing hand.</summary>
    public static readonly Color HandInk = Color.FromHex("#1B2244");
    /// <summary>The light pole tips of the magnet.</summary>
    public static readonly Color MagnetTip = Color.FromHex("#E6ECFF");

    // ---- level items ----

    /// <summary>A crate's planks.</summary>
    public static readonly Color Wood = Color.FromHex("#B07A45");
    /// <summary>Ice over a cell.</summary>
    public static readonly Color Frost = Color.FromHex("#DDF2FF");
    /// <summary>The nails of a crate, the cap of an acorn, the iron of a crate of three layers, a crack in the ice.</summary>
    public static readonly Color CrateNail = Color.FromHex("#4A3320");
    public static readonly Color AcornCap = Color.FromHex("#7A4A1E");
    public static readonly Color CrateIron = Color.FromHex("#9098B4");
    public static readonly Color IceCrack = Color.FromHex("#5F7FA8");

    // ---- the jigsaw pictures: the scenes' own shades (the rest of each scene is the palette above) ----

    /// <summary>A deep day sky, and the pale sky near the horizon.</summary>
    public static readonly Color SkyDay = Color.FromHex("#3F8FC8");
    public static readonly Color SkyPale = Color.FromHex("#BFE6FF");
    /// <summary>The warm glow low in a morning or evening sky.</summary>
    public static readonly Color HorizonGlow = Color.FromHex("#FFE3A8");
    public static readonly Color Peach = Color.FromHex("#FFB86B");
    public static readonly Color Sunset = Color.FromHex("#FF9A5A");
    /// <summary>A purple evening sky, and the night sky.</summary>
    public static readonly Color Dusk = Color.FromHex("#3B2E6E");
    public static readonly Color Night = Color.FromHex("#0B1030");
    /// <summary>The clouds of space: purple and teal.</summary>
    public static readonly Color Nebula = Color.FromHex("#7A3E8E");
    public static readonly Color Lagoon = Color.FromHex("#0E8A8A");
    public static readonly Color DeepSea = Color.FromHex("#0B3B6E");
    /// <summary>The shaded underside of a cloud.</summary>
    public static readonly Color CloudShade = Color.FromHex("#C9D6F2");
    /// <summary>Greens: grass, a sunny meadow, pines, deep woods.</summary>
    public static readonly Color Grass = Color.FromHex("#3FA066");
    public static readonly Color MeadowGreen = Color.FromHex("#9ACD3C");
    public static readonly Color Pine = Color.FromHex("#1F7A4E");
    public static readonly Color DeepGreen = Color.FromHex("#0B3F2A");
    /// <summary>Sand and a dune's warmer slope.</summary>
    public static readonly Color Sand = Color.FromHex("#F2D9A0");
    public static readonly Color Dune = Color.FromHex("#E6A25A");
    /// <summary>Earth, bark and brick.</summary>
    public static readonly Color Soil = Color.FromHex("#8A5A2E");
    public static readonly Color Bark = Color.FromHex("#5A3A22");
    public static readonly Color Brick = Color.FromHex("#B03A2E");
    /// <summary>Far mountains and grey rock.</summary>
    public static readonly Color Mountain = Color.FromHex("#5F76B8");
    public static readonly Color Stone = Color.FromHex("#6B6F86");
    /// <summary>A pink coral.</summary>
    public static readonly Color Coral = Color.FromHex("#E58FB0");

    // ---- the sample ads: a neutral grey card, far from the game's own colours, so nobody takes them for the game ----

    public static readonly Color AdCard = Color.FromHex("#ECEEF3");
    public static readonly Color AdCardEdge = Color.FromHex("#C9CED9");
    public static readonly Color AdInk = Color.FromHex("#2A2F3A");
    public static readonly Color AdMutedInk = Color.FromHex("#5A6170");
    public static readonly Color AdBadge = Color.FromHex("#3B4150");
    public static readonly Color AdArtworkFace = Color.FromHex("#D3D7E0");
    public static readonly Color AdArtworkIcon = Color.FromHex("#8A93A6");
    public static readonly Color AdButtonFace = Color.FromHex("#D5D9E2");
    /// <summary>The dark backdrop behind a sample ad or the consent dialog, always used with an alpha.</summary>
    public static readonly Color AdBackdrop = new(0.04f, 0.05f, 0.09f);
    /// <summary>The tick of a paid reward.</summary>
    public static readonly Color AdPaid = Color.FromHex("#2E8B57");
}
