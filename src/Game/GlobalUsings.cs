// Subsystems call each other freely; these bring every subsystem into scope.
// Every subsystem namespace is listed here once (declared in Namespaces.cs), so new files need no edits here.
global using System.Numerics;
global using Platform;
global using Platform.UI;
global using Base;
global using Game.Foundation;
global using Game.Battle;
global using Game.Player;
global using Game.AI;
global using Game.Net;
global using Game.Shell;
global using Game.Ads;
global using Game.Framework;
global using Game.Content;
