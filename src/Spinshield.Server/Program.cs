using Spinshield.Server;

// The online game-services server. Settings come from appsettings.json, environment variables
// (Spinshield__Provider, Spinshield__ConnectionString, ...) and the command line
// (--Spinshield:Provider=Postgres); see the README.
var app = ServerApp.Build(args);
await ServerApp.RunAsync(app);
