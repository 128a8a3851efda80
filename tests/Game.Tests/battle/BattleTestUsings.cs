// The battle tests reach the soldier, its neighbours, the content builders and the shared fixtures.
global using Game.Battle;
global using Game.Player;
global using Game.Ai;
global using Game.Content;
global using Game.Tests.Fixtures;
