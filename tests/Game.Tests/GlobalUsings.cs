global using Base;
global using Game.Foundation;
global using Game.Net;
global using Game.Battle;
global using Game.Shell;
global using Game.Ads;
