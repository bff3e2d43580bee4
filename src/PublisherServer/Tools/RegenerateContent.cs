/*
 * Passes ContentGenerator the folder from the first argument, or else the Content folder beside
 * Tools, located through the script's own path from CallerFilePath.
 */
#:project ../PublisherServer.csproj
// Rebuilds the checked-in sample content: dotnet run src/PublisherServer/Tools/RegenerateContent.cs [folder]
using System.Runtime.CompilerServices;
using TransitDrive.PublisherServer;

string target = args.Length > 0 ? args[0] : Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "Content");
ContentGenerator.Generate(target);
Console.WriteLine("Content written to " + Path.GetFullPath(target));

static string ThisFile([CallerFilePath] string path = "") => path;
