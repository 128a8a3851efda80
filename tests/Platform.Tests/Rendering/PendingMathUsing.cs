// Goes together with src/Platform/Rendering/PendingMath.cs and is deleted with it.
global using Platform.PendingMath;
