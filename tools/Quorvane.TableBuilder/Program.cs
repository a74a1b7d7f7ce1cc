using Quorvane.TableBuilder;

// The table builder: turns the design sources (content/design) into the binary configuration
// tables (content/Configs), checks that the shipped tables match the sources, and writes the
// game's record classes from the schema.
//
//   dotnet run --project tools/Quorvane.TableBuilder              build the tables
//   dotnet run --project tools/Quorvane.TableBuilder -- check     only compare, change nothing
//   dotnet run --project tools/Quorvane.TableBuilder -- code      rewrite the generated C# classes
// Options: --design DIR, --out DIR (defaults: the repository's content/design and content/Configs).

return Cli.Run(args, Console.Out, Console.Error);
