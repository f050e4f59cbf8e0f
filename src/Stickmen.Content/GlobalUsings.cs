// The engine layer's names win over the framework's look-alikes (Random, Debug).
global using Stickmen.Platform;
global using Random = Stickmen.Platform.Random;
global using Debug = Stickmen.Platform.Debug;
global using Stickmen.Game;
