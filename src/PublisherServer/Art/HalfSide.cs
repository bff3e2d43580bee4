namespace TransitDrive.PublisherServer.Art;

/// <summary>The half of a circle's outline on one side of its centre.</summary>
public enum HalfSide { Left, Right, Top, Bottom }
