// Stand-in entry point so this branch builds on its own; the game's real entry point replaces it.
return 0;
