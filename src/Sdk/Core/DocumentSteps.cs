namespace TransitDrive.Sdk.Core;

/// <summary>What one controller says and does at each step of its document's download.</summary>
internal sealed class DocumentSteps<TDocument> where TDocument : class
{
    /// <summary>The lines about the request speak for this (the controller).</summary>
    public required object Controller { get; init; }

    /// <summary>The lines about the server's answer speak for this.</summary>
    public required object Answer { get; init; }

    /// <summary>The document's address with a fresh random number; null without a domain.</summary>
    public required Func<string?> Address { get; init; }

    public required string NoDomainLine { get; init; }

    /// <summary>The document's file name on the server, as the last address named it.</summary>
    public required Func<string> PackageName { get; init; }

    /// <summary>The line that shows the answer's text.</summary>
    public required Func<string, string> BodyLine { get; init; }

    /// <summary>The document read in full, or null when the text yields none.</summary>
    public required Func<string, TDocument?> Read { get; init; }

    /// <summary>Applies a document read from the answer (given too).</summary>
    public required Action<TDocument, string> Apply { get; init; }

    public required Action ReadShippedCopy { get; init; }
}
