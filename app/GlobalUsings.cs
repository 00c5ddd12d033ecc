global using System.Numerics;
global using Pebblegrove.Engine;
