// raylib's static class shares its name with this assembly's namespace; one short alias reads better everywhere.
global using RL = Raylib_cs.Raylib;
global using Rlgl = Raylib_cs.Rlgl;
