// Run by hand: dotnet run --project src/LocalServer -- --urls http://127.0.0.1:5080
LocalServer.GameServer.RunStandalone(args);
