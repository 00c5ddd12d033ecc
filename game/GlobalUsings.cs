global using System.Numerics;
global using Pebblegrove.Engine;
// A board cell's row and column: the game's own, not the framework's index from the end.
global using Index = Pebblegrove.Game.Model.Index;
