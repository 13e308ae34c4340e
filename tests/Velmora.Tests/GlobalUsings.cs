global using Velmora.Platform;
global using Random = Velmora.Platform.Random;
global using Velmora.Tests.Support;
