/*
 * Carries a message for the user, which Program.Run prints before exiting with 2.
 */
namespace TransitDrive;

public sealed class CommandLineException(string message) : Exception(message);
