namespace Zarn.Game.Monetisation;

/// One of the game's own adverts: a title, a line and an icon.
public sealed record HouseCreative(string Title, string Line, string Icon);
