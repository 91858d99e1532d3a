global using RL = Raylib_cs.Raylib;
