global using Quarnel;
global using Quarnel.Privacy;
global using Sdk.Tests.Support;
