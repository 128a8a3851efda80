// Subsystems call each other freely; these bring every subsystem into scope.
global using System.Numerics;
global using Platform;
global using Base;
global using Game.Foundation;
global using Game.Net;
global using Game.AI;
