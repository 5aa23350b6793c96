global using Engine;
global using Game.Publishing;
