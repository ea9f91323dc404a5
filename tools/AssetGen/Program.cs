using BarrelDeck.AssetGen;

// Writes every asset of the game into src/Game/Assets (or --out DIR).
// --only art,sfx,music,voice,fonts picks parts; the default is all of them.
return Generator.Cli(args);
