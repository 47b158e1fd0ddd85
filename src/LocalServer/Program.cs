// The local server on its own: see Standalone.Usage.
return LocalServer.Standalone.Run(args);
