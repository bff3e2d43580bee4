namespace TransitDrive.Game.Content;

/// <summary>A step of the route: which objective, and its index in the level's list of that kind.</summary>
public sealed record RouteStep(ObjectiveKind Kind, int Index = 0);
