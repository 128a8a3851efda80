// Templates and levels built by code are registered from the game's start-up and from tests.
global using Game.Content;
