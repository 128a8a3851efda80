// The battle's classes are used across every subsystem of the game.
global using Game.Battle;
