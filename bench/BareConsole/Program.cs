// Starts the runtime and exits, as a headless run does once its frames are stepped.
return 0;
