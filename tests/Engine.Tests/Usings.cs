global using System.Numerics;
global using ConvoyRush.Engine;
global using ConvoyRush.Engine.Hosting;
global using ConvoyRush.Engine.Scenes;
