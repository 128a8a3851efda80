global using Base;
global using Game.Foundation;
global using Game.Net;
global using Game.AI;
