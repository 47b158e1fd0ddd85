// Run by hand: dotnet run --project tests/TestBackend -- --urls http://127.0.0.1:5080
TestBackend.TestBackendServer.RunStandalone(args);
