global using Base;
global using Game.Foundation;
