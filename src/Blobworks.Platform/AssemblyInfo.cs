// The platform layer: the engine-facing services the game runs on, headless by default.
