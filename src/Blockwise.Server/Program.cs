using Blockwise.Server;

await ServerApp.Build(args).RunAsync();

// The test host starts the service through this entry point.
public partial class Program;
