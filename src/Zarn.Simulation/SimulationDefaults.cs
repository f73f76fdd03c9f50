namespace Zarn.Simulation;

/// What the program's general options say before the word "simulate": a seed, a data folder and a clock, each
/// null when not given. Only a data folder named on the command line is used; the player's own folder never is.
public sealed record SimulationDefaults(int? Seed = null, string? DataDir = null, DateTime? Clock = null);
