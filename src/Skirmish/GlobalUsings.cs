// The match runner drives the game as its own code does: the same namespaces in scope.
global using System.Numerics;
global using Platform;
global using Game.Battle;
global using Game.Player;
global using Game.AI;
global using Game.Net;
global using Game.Shell;
global using Game.Ads;
global using Game.Content;
global using Platform.UI;
