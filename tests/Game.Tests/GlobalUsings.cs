global using Engine;
global using Game.Common;
global using Game.Economy;
global using Game.Play;
global using Game.Publishing;
global using Game.Screens;
