global using Game.Publishing;
